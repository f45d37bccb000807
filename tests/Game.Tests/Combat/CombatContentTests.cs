/*
 * Walks the bullet, buff, unit and skill action tables and checks that the templates they name can
 * be loaded, are of the right kind and behave as their rows require. Each test resets the
 * configuration and registers the combat templates in a fresh world before it reads a row. The
 * tests that draw from the object pool also add its manager and step one frame first. The last
 * test covers the kits, which resolve a row's templates once and are then reused for that row.
 */
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Combat;

namespace Hivefront.Game.Tests.Combat;

/// <summary>The combat templates against the shipped tables: every name a table gives has a template, and effects go back to the pool by themselves.</summary>
public class CombatContentTests
{
    /// <summary>
    /// An empty cell means that the row has no such effect, so it must not be looked up as a name.
    /// </summary>
    static IEnumerable<string> NonEmpty(params string[] names) => names.Where(n => n.Length > 0);

    /// <summary>Effect names the tables and the map controller use.</summary>
    static SortedSet<string> NamedEffects()
    {
        // The set merges names that several rows share, so each effect is spawned once, and
        // ordinal order keeps the sequence independent of the culture.
        var names = new SortedSet<string>(StringComparer.Ordinal) { "ren_xb_chuxian", "ren_jz_chuxian", "ren_jz_shengji", "chong_xb_chuxian" };
        foreach (BulletTemplate b in BulletTemplate.Lis()) names.UnionWith(NonEmpty(b.BulletPrepareEffect, b.BulletHitEffect, b.BulletOverEffect));
        foreach (BuffTemplate b in BuffTemplate.Lis()) names.UnionWith(NonEmpty(b.EffectID));
        foreach (UnitTemplate u in UnitTemplate.Lis()) names.UnionWith(NonEmpty(u.DeadEffect));
        foreach (ActiveSkillActionTemplate a in ActiveSkillActionTemplate.Lis()) names.UnionWith(NonEmpty(a.Muzzle));
        return names;
    }

    [Fact]
    public void Every_effect_the_tables_name_returns_to_the_pool_by_its_own_life_and_buff_auras_stay()
    {
        using var world = new GameWorld(1f / 30f);
        ConfigManager.Reset();
        CombatPrefabs.Register();
        EasyObjectManager.AddTo(new GameObject("Managers"));
        world.Host.Step();
        // Any effect named by a buff row counts as an aura, even if another table names it too; a
        // buff takes its effect back itself, so these must not time out.
        var auras = new HashSet<string>(BuffTemplate.Lis().Select(b => b.EffectID).Where(e => e.Length > 0));

        var spawned = new List<(string Name, GameObject Go)>();
        foreach (string name in NamedEffects())
        {
            Prefab? template = Resources.Load<Prefab>(EffectPrefabs.Root + name);
            Assert.True(template is not null, $"no effect template \"{name}\"");
            GameObject go = EasyObjectSystem.Pool!.Instantiate(template, Vector3.Zero, Quaternion.Identity)!;
            Assert.True(go.ActiveSelf);
            spawned.Add((name, go));
        }

        // After 3 s an effect must be active exactly when it is an aura. Both mistakes fail: a
        // plain effect that is still out, and an aura that went back without its buff.
        world.Host.RunSeconds(3.0);
        foreach ((string name, GameObject go) in spawned)
            Assert.True(go.ActiveSelf == auras.Contains(name), auras.Contains(name) ? $"the aura {name} went back by itself" : $"{name} is still out after 3 s");
    }

    [Fact]
    public void Every_bullet_row_has_a_damage_template_of_its_kind_and_every_shield_action_a_shield()
    {
        using var world = new GameWorld();
        ConfigManager.Reset();
        CombatPrefabs.Register();
        foreach (BulletTemplate b in BulletTemplate.Lis())
        {
            Prefab? template = Resources.Load<Prefab>(DamageObj.DamagePath + b.BulletAsset);
            Assert.True(template is not null, $"bullet {b.key}: no damage template \"{b.BulletAsset}\"");
            // Instantiated directly and not through the pool, so this test needs no pool manager.
            GameObject go = EngineObject.Instantiate(template);
            DamageObj d = go.GetComponent<DamageObj>()!;
            // Bullet types other than Track and PointParabola expect the plain DamageObj. The
            // check below compares exact types, so a LineBullet on such a row fails even though it
            // is a DamageObj.
            Type kind = b.BulletType switch
            {
                nameof(BulletType.Track) => typeof(LineBullet),
                nameof(BulletType.PointParabola) => typeof(ParabolaBullet),
                _ => typeof(DamageObj),
            };
            Assert.True(d.GetType() == kind, $"bullet {b.key} ({b.BulletType}) gets a {d.GetType().Name}");
            // The template must carry the pool component, as shots are spawned from the pool and
            // returned to it.
            Assert.NotNull(go.GetComponent<ObjectPool>());
            Assert.Equal(DamageObj.DamageLayer, go.Layer);
        }
        // For a shield action the first argument cell holds the shield's name.
        foreach (ActiveSkillActionTemplate a in ActiveSkillActionTemplate.Lis().Where(a => a.SkillAction == nameof(SkillActionType.AddShield)))
        {
            Prefab? template = Resources.Load<Prefab>(CombatPaths.Shield(a.ActionArgs1));
            Assert.True(template is not null, $"action {a.key}: no shield \"{a.ActionArgs1}\"");
            ShieldObj s = EngineObject.Instantiate(template).GetComponent<ShieldObj>()!;
            Assert.NotNull(s.activeGo);
            // A new shield must start with its dismissal hidden, since that is shown only once the
            // shield ends.
            Assert.False(s.disappearGo!.ActiveSelf);
        }
    }

    [Fact]
    public void Bullet_and_action_kits_reach_the_templates_their_rows_name_once_per_row_in_each_world()
    {
        using var world = new GameWorld();
        ConfigManager.Reset();
        CombatPrefabs.Register();
        EasyObjectManager.AddTo(new GameObject("Managers"));
        world.Host.Step();
        foreach (BulletTemplate b in BulletTemplate.Lis())
        {
            ShotKit kit = ShotKit.Of(b);
            // A second request for the same row object must return the same kit, not an equal one
            // built anew.
            Assert.Same(kit, ShotKit.Of(b));
            // By name: other tests register the combat templates again while this one runs, which makes new ones.
            Assert.Equal(b.BulletAsset, kit.Damage.Template?.Name);
            // Holds in both directions: a filled cell needs a loaded template, and an empty cell
            // must give none, whether the kit's entry or its template is null.
            Assert.Equal(b.BulletPrepareEffect.Length > 0, kit.PrepareEffect?.Template is not null);
            Assert.Equal(b.BulletOverEffect.Length > 0, kit.OverEffect?.Template is not null);
        }
        foreach (ActiveSkillActionTemplate a in ActiveSkillActionTemplate.Lis())
        {
            ActionKit kit = ActionKit.Of(a);
            Assert.Same(kit, ActionKit.Of(a));
            Assert.Equal(a.Muzzle.Length > 0, kit.Muzzle?.Template is not null);
            Assert.Equal(a.Action == SkillActionType.AddShield, kit.Shield?.Template is not null);
        }
        // A shot's end effect comes from the kit: out where the shot ended, from the pool.
        BulletTemplate grenade = BulletTemplate.Lis().First(b => b.BulletOverEffect.Length > 0);
        ShotKit withEnd = ShotKit.Of(grenade);
        GameObject shot = withEnd.Damage.Spawn(null, new Vector3(3f, 2f, 1f), Quaternion.Identity)!;
        DamageObj d = shot.GetComponent<DamageObj>()!;
        // The shot gets a blank action and no owner, so its end effect can only come from the
        // bullet row.
        d.InitObj(new ActiveSkillActionTemplate(), grenade, null);
        d.LifeOver();
        // Compares only the start of the name, so an instance name that adds something to the
        // template's name still matches.
        Assert.Contains(EasyObjectSystem.Pool!.usedObject!, p => p.GameObject.ActiveSelf && p.GameObject.Name.StartsWith(grenade.BulletOverEffect, StringComparison.Ordinal));

        // An own copy of the row is another row: it gets a kit of its own, from its own cells.
        BulletTemplate own = BulletTemplate.Own(grenade.key);
        // Cleared before the first kit is asked for, because a kit is built once per row and would
        // otherwise keep the effect. The copy has the same key as the grenade row, so differing
        // kits show that they belong to the row object and not to its key.
        own.BulletOverEffect = "";
        Assert.NotSame(withEnd, ShotKit.Of(own));
        Assert.Null(ShotKit.Of(own).OverEffect);
    }
}
