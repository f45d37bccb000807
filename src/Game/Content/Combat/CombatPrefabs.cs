namespace Hivefront.Game.Content.Combat;

/// <summary>Registers the battle's combat templates: effects, damage objects and shields.</summary>
public static class CombatPrefabs
{
    public static void Register()
    {
        EffectPrefabs.Register();
        BeamPrefabs.Register();
        DamagePrefabs.Register();
        ShieldPrefabs.Register();
    }
}
