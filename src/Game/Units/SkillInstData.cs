using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Config;

namespace Hivefront.Game.Units;

/// <summary>One skill of one unit, with its cooldown.</summary>
public sealed class SkillInstData
{
    public string skillId = "";
    public bool inCD;
    public ActiveSkillTemplate? skillTem;
    public float _inCDtimer;
    public UnitEntity? _manager;

    /// <summary>Binds the skill to its unit; an id the skill table does not hold leaves the skill empty.</summary>
    public void InitWithId(string id, UnitEntity unitEnt)
    {
        _manager = unitEnt;
        IReadOnlyDictionary<string, ActiveSkillTemplate>? skills = GameManager.Instance?.dict_activeSkillTemplate;
        if (skills is not null && skills.TryGetValue(id, out ActiveSkillTemplate? row))
        {
            skillId = id;
            skillTem = row;
        }
    }

    /// <summary>Runs the cooldown on game time; ready again once the time spent reaches the skill's CD.</summary>
    public void OnUpdate()
    {
        if (!inCD) return;
        _inCDtimer += Time.DeltaTime;
        if (_inCDtimer >= (skillTem?.CD ?? 0f))
        {
            inCD = false;
            _inCDtimer = 0f;
        }
    }
}
