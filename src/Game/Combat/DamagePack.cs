namespace Hivefront.Game.Combat;

/// <summary>One application of damage; the same pack is handed to every target of that application.</summary>
public sealed class DamagePack
{
    public int damage;

    public DamagePack(int damage) => this.damage = damage;
}
