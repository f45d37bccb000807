namespace Hivefront.Game.Combat;

/// <summary>How a change of hit points is shown as a floating number.</summary>
public enum DamageEffectType
{
    /// <summary>A hit on a unit of the Red camp.</summary>
    NormalHit_red = 0,
    /// <summary>A hit on any other unit.</summary>
    NormalHit_white = 1,
    CriticalHit = 2,
    RecoverHp = 3,
}
