namespace Hivefront.Game.Combat;

/// <summary>Anything that takes hits: units (and whatever else a damage object may touch).</summary>
public interface IDamageAble
{
    void GetDamage(DamagePack pack);
}
