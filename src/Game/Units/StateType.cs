namespace Hivefront.Game.Units;

/// <summary>The six states every unit runs through.</summary>
public enum StateType
{
    Idle = 0,
    Chase = 1,
    WaitSkill = 2,
    Attack = 3,
    Hit = 4,
    Death = 5,
}

/// <summary>One state of a unit's state machine; entered, run once per frame, left.</summary>
public interface IState
{
    void OnEnter();
    void OnUpdate();
    void OnExit();
}
