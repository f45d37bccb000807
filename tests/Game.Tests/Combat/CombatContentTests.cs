/*
 * Checks the loaded combat tables against the registered prefabs. Each test builds its own
 * GameWorld, resets ConfigManager and registers the combat prefabs before it reads a row or looks
 * up a template. The first test collects effect names through NamedEffects, takes one copy of each
 * from the pool, runs three seconds and compares what is still active with the buff effect names.
 * The second instantiates the damage and shield templates that rows refer to and checks their
 * components without running a frame.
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
    /// Length is read directly, so a null column throws here instead of being skipped.
    /// </summary>
    static IEnumerable<string> NonEmpty(params string[] names) => names.Where(n => n.Length > 0);

    /// <summary>Effect names the tables and the map controller use.</summary>
    static SortedSet<string> NamedEffects()
    {
        // These four are added by hand, so they are checked even if no row names them. The set
        // merges duplicates, so a name shared by several rows is spawned once.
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
        // The managers need this step to start; the loop below reads EasyObjectSystem.Pool without
        // a null check.
        world.Host.Step();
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

        world.Host.RunSeconds(3.0);
        // The comparison works both ways: an aura must still be out and another effect must be
        // back. A name that a buff shares with a bullet counts as an aura.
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
            GameObject go = EngineObject.Instantiate(template);
            DamageObj d = go.GetComponent<DamageObj>()!;
            // The row's text is matched against enum member names, and any other text expects a
            // plain DamageObj. The check below wants the exact type, so a subclass fails it too.
            Type kind = b.BulletType switch
            {
                nameof(BulletType.Track) => typeof(LineBullet),
                nameof(BulletType.PointParabola) => typeof(ParabolaBullet),
                _ => typeof(DamageObj),
            };
            Assert.True(d.GetType() == kind, $"bullet {b.key} ({b.BulletType}) gets a {d.GetType().Name}");
            Assert.NotNull(go.GetComponent<ObjectPool>());
            Assert.Equal(DamageObj.DamageLayer, go.Layer);
        }
        foreach (ActiveSkillActionTemplate a in ActiveSkillActionTemplate.Lis().Where(a => a.SkillAction == nameof(SkillActionType.AddShield)))
        {
            Prefab? template = Resources.Load<Prefab>(CombatPaths.Shield(a.ActionArgs1));
            Assert.True(template is not null, $"action {a.key}: no shield \"{a.ActionArgs1}\"");
            ShieldObj s = EngineObject.Instantiate(template).GetComponent<ShieldObj>()!;
            Assert.NotNull(s.activeGo);
            // No frame has run, so the template itself must leave the disappear object switched
            // off.
            Assert.False(s.disappearGo!.ActiveSelf);
        }
    }
}
