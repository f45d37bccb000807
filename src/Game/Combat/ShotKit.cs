using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Game.Config;
using Hivefront.Game.Util;

namespace Hivefront.Game.Combat;

/// <summary>
/// What a bullet row links to, followed by reference: the damage object it makes, the effects shown as the shot is
/// readied and as it ends, how it travels, its gun positions and its speed or arc height. Made once per row in each
/// world, on the row's first use (a table read again brings new rows, and with them new kits).
/// </summary>
public sealed class ShotKit
{
    public BulletTemplate Row { get; }
    public TemplateRef Damage { get; }
    /// <summary>Shown at each gun position as the attack starts; null without one.</summary>
    public TemplateRef? PrepareEffect { get; }
    /// <summary>Shown where the shot ends; null without one.</summary>
    public TemplateRef? OverEffect { get; }
    /// <summary>The row's gun-position indexes; an entry that is not a whole number counts as −1.</summary>
    public int[] GenPositions { get; }
    /// <summary>The row's <c>BulletParam</c>: a straight bullet's speed, a lobbed one's arc height.</summary>
    public float Param { get; }

    public BulletType? Kind => Row.Kind;

    ShotKit(BulletTemplate row)
    {
        Row = row;
        Damage = new TemplateRef(CombatPaths.Damage(row.BulletAsset));
        PrepareEffect = row.BulletPrepareEffect.Length == 0 ? null : new TemplateRef(CombatPaths.Effect(row.BulletPrepareEffect));
        OverEffect = row.BulletOverEffect.Length == 0 ? null : new TemplateRef(CombatPaths.Effect(row.BulletOverEffect));
        string[] cells = row.BulletGenPos.Split(';');
        GenPositions = new int[cells.Length];
        for (int i = 0; i < cells.Length; i++) GenPositions[i] = CellParse.TryInt(cells[i], out int v) ? v : -1;
        Param = CellParse.Float(row.BulletParam);
    }

    static readonly WorldLocal<Dictionary<BulletTemplate, ShotKit>> s_kits = new(static () => new(ReferenceEqualityComparer.Instance));

    /// <summary>The kit of <paramref name="row"/> in this world.</summary>
    public static ShotKit Of(BulletTemplate row)
    {
        Dictionary<BulletTemplate, ShotKit> kits = s_kits.Value;
        if (!kits.TryGetValue(row, out ShotKit? kit)) kits.Add(row, kit = new ShotKit(row));
        return kit;
    }
}

/// <summary>
/// What a skill action row links to besides its bullet, followed by reference: the muzzle flash at each gun position
/// and, for a shield action, the shield and how long it stays up. Made once per row in each world, on its first use.
/// </summary>
public sealed class ActionKit
{
    public ActiveSkillActionTemplate Row { get; }
    /// <summary>Shown at the muzzle of each shot; null without one.</summary>
    public TemplateRef? Muzzle { get; }
    /// <summary>The shield a shield action puts up (<c>ActionArgs1</c>); null for any other action.</summary>
    public TemplateRef? Shield { get; }
    /// <summary>Seconds the shield stays up (<c>ActionArgs2</c>).</summary>
    public float ShieldSeconds { get; }

    ActionKit(ActiveSkillActionTemplate row)
    {
        Row = row;
        Muzzle = row.Muzzle.Length == 0 ? null : new TemplateRef(CombatPaths.Effect(row.Muzzle));
        if (row.Action == SkillActionType.AddShield)
        {
            Shield = new TemplateRef(CombatPaths.Shield(row.ActionArgs1));
            ShieldSeconds = CellParse.Float(row.ActionArgs2);
        }
    }

    static readonly WorldLocal<Dictionary<ActiveSkillActionTemplate, ActionKit>> s_kits = new(static () => new(ReferenceEqualityComparer.Instance));

    /// <summary>The kit of <paramref name="row"/> in this world.</summary>
    public static ActionKit Of(ActiveSkillActionTemplate row)
    {
        Dictionary<ActiveSkillActionTemplate, ActionKit> kits = s_kits.Value;
        if (!kits.TryGetValue(row, out ActionKit? kit)) kits.Add(row, kit = new ActionKit(row));
        return kit;
    }
}

/// <summary>A pooled template reached by reference: its path made once, its template found on first use (the world's cache of templates by path, so a missing one warns once).</summary>
public sealed class TemplateRef
{
    Prefab? _template;
    bool _found;

    public TemplateRef(string path) => Path = path;

    public string Path { get; }

    public Prefab? Template
    {
        get
        {
            if (!_found)
            {
                _template = GameUtils.CachedTemplate(Path);
                _found = true;
            }
            return _template;
        }
    }

    /// <summary>One from the pool under <paramref name="parent"/> at the given pose; null without a template or pool.</summary>
    public GameObject? Spawn(Transform? parent, Vector3 position, Quaternion rotation) => GameUtils.SpawnPooled(Template, parent, position, rotation);

    /// <summary>As <see cref="Spawn(Transform?, Vector3, Quaternion)"/>, returning by itself after <paramref name="lifeTime"/> seconds.</summary>
    public GameObject? Spawn(Transform? parent, Vector3 position, Quaternion rotation, float lifeTime) => GameUtils.SpawnPooled(Template, parent, position, rotation, lifeTime);
}
