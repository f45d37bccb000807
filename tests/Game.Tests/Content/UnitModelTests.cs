/*
 * Holds the unit models built in code against the tables that drive them: animation lengths,
 * release moments, muzzle counts, the hit blink and the names. The tests go through the assets
 * named in the unit table, build each model in a GameWorld and step that world frame by frame
 * while reading the animator. Time moves just through Host.Step, so the results don't depend on
 * the machine's speed. ConfigManager.Reset comes first because the tables are static and another
 * test may have changed them, and again at the end for the tests that follow.
 */
using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Art;

namespace Hivefront.Game.Tests.Content;

public class UnitModelTests
{
    /// <summary>
    /// One simulated frame, 120 to the second. The release test also measures its tolerance in
    /// these frames.
    /// </summary>
    const float Step = 1f / 120f;

    /// <summary>Every asset of the unit table with the skills of every row drawn with it.</summary>
    static Dictionary<string, List<ActiveSkillTemplate>> SkillsByAsset()
    {
        var result = new Dictionary<string, List<ActiveSkillTemplate>>(StringComparer.Ordinal);
        foreach (UnitTemplate u in UnitTemplate.Lis())
        {
            // Rows that share an asset add to one list, and an asset whose rows name no skill
            // still gets an empty list, so its model is tested too.
            if (!result.TryGetValue(u.Asset, out List<ActiveSkillTemplate>? list)) result[u.Asset] = list = new();
            foreach (string id in u.ActiveSkill.Split(';', StringSplitOptions.RemoveEmptyEntries))
                list.Add(ActiveSkillTemplate.Tem(id) ?? throw new InvalidOperationException($"unit {u.key} names skill {id}, which is not in the table"));
        }
        return result;
    }

    static (GameObject Root, UnitModel Model) Build(string asset)
    {
        var root = new GameObject(asset);
        return (root, UnitModels.Build(asset, root.Transform));
    }

    [Fact]
    public void EveryAssetsControllerHasTheParametersTheStatesSetAndASkillStateAsLongAsEachSkill()
    {
        using var world = new GameWorld(Step);
        ConfigManager.Reset();
        foreach ((string asset, List<ActiveSkillTemplate> skills) in SkillsByAsset())
        {
            (_, UnitModel model) = Build(asset);
            AnimatorController c = model.Animator.Controller!;
            Assert.Equal("Model", model.Animator.GameObject.Name);
            Assert.Equal(AnimatorControllerParameterType.Bool, c.FindParameter(UnitModels.MoveBool)?.Type);
            Assert.Equal(AnimatorControllerParameterType.Trigger, c.FindParameter(UnitModels.HurtTrigger)?.Type);
            Assert.Equal(AnimatorControllerParameterType.Trigger, c.FindParameter(UnitModels.DeadTrigger)?.Type);
            foreach (ActiveSkillTemplate s in skills)
            {
                // The table's Anim names the trigger, so an asset needs one for each skill of the
                // rows that use it, or the attack could not start.
                Assert.True(c.FindParameter(s.Anim)?.Type == AnimatorControllerParameterType.Trigger, $"{asset}: no trigger {s.Anim} for skill {s.key}");
                AnimatorState? state = StateAfter(world, model.Animator, s.Anim);
                // The state must last as long as the skill's AnimTime, because the FrontTime is
                // set against that length; a longer or shorter clip would release at the wrong
                // pose.
                Assert.True(state is not null && MathF.Abs(state.Length - s.AnimTime) < 1e-6f,
                    $"{asset}: trigger {s.Anim} starts {state?.ToString() ?? "nothing"}, skill {s.key} needs {s.AnimTime} s");
            }
        }
        ConfigManager.Reset();
    }

    /// <summary>The state a trigger leads to from the default state, with the animator's own rules.</summary>
    static AnimatorState? StateAfter(GameWorld world, Animator a, string trigger)
    {
        // Rebind puts the animator back in its default state, so the skill tried before has no
        // effect on this one. The trigger is taken up during the next step.
        a.Rebind();
        a.SetTrigger(trigger);
        world.Host.Step(1);
        int hash = a.GetCurrentAnimatorStateInfo(0).ShortNameHash;
        AnimatorState? s = a.Controller!.FindState(hash);
        // An animator that is still in its default state ignored the trigger. That is reported as
        // null, so the caller's message says "nothing".
        return s is null || s == a.Controller.DefaultState ? null : s;
    }

    [Fact]
    public void DeathReachesItsEffectTimeAndTheEndAndNoLaterTriggerGetsTheUnitUp()
    {
        using var world = new GameWorld(Step);
        ConfigManager.Reset();
        // One model for each asset is enough here, with the effect time taken from the first row
        // that uses it.
        foreach (UnitTemplate row in UnitTemplate.Lis().GroupBy(u => u.Asset).Select(g => g.First()))
        {
            (_, UnitModel model) = Build(row.Asset);
            Animator a = model.Animator;
            world.Host.Step(2);
            a.SetTrigger(UnitModels.DeadTrigger);
            world.Host.Step(1);
            int dead = a.GetCurrentAnimatorStateInfo(0).ShortNameHash;
            // The first step enters the death state at its very start, so the effect time and the
            // end are both measured from 0.
            Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).NormalizedTime);
            bool sawEffectTime = false;
            // The bound keeps a death that does not advance from looping for good: 2000 frames are
            // about 16.7 seconds. The 0.95 is the same limit that the table check names as the
            // moment of removal.
            for (int i = 0; i < 2000 && a.GetCurrentAnimatorStateInfo(0).NormalizedTime < 0.95f; i++)
            {
                // A hit or a late skill trigger must not bring a dying unit back.
                a.SetTrigger(UnitModels.HurtTrigger);
                // The triggers other than death are set again on each frame, together with the
                // move flag, so a way out of the death state would show at whatever moment it
                // opens.
                foreach (AnimatorControllerParameter p in a.Parameters)
                    if (p.Type == AnimatorControllerParameterType.Trigger && p.Name != UnitModels.DeadTrigger) a.SetTrigger(p.Name);
                a.SetBool(UnitModels.MoveBool, true);
                world.Host.Step(1);
                AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
                Assert.Equal(dead, info.ShortNameHash);
                // The effect time is noted on the way, because reaching 0.95 does not prove it
                // when a row asks for a later moment.
                if (info.NormalizedTime >= row.DeadEffectShowTime) sawEffectTime = true;
            }
            Assert.True(a.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 0.95f, $"{row.Asset}: the death never reaches 0.95");
            Assert.True(sawEffectTime, $"{row.Asset}: the death never reaches its effect time {row.DeadEffectShowTime}");
        }
        ConfigManager.Reset();
    }

    /// <summary>Signed pitch of a part against its rest rotation, in degrees.</summary>
    static float Pitch(Transform part, Quaternion rest)
    {
        // Undoing the rest rotation first leaves just what the animation adds. Angles come as 0 to
        // 360, so 350 becomes -10, and a small swing through zero does not look like a jump of a
        // whole turn.
        float x = Transform.ToEuler(Quaternion.Inverse(rest) * part.LocalRotation).X;
        return x > 180f ? x - 360f : x;
    }

    [Fact]
    public void EverySkillAnimationWindsUpUntilItsFrontTimeAndReleasesRightThen()
    {
        using var world = new GameWorld(Step);
        ConfigManager.Reset();
        foreach ((string asset, List<ActiveSkillTemplate> skills) in SkillsByAsset())
        {
            // Skills with the same trigger play the same state, so one of them stands for all.
            foreach (ActiveSkillTemplate skill in skills.DistinctBy(s => s.Anim))
            {
                (GameObject root, UnitModel model) = Build(asset);
                Animator a = model.Animator;
                world.Host.Step(1);
                Transform[] parts = model.Animator.Transform.GetComponentsInChildren<Transform>(includeInactive: true);
                // The rest pose is taken after one step but before the trigger, so the pitches
                // below are measured from the idle pose.
                Quaternion[] rest = parts.Select(p => p.LocalRotation).ToArray();
                a.SetTrigger(skill.Anim);
                world.Host.Step(1);
                var times = new List<float>();
                var pitches = new List<float[]>();
                while (true)
                {
                    AnimatorStateInfo info = a.GetCurrentAnimatorStateInfo(0);
                    // Sampling ends when the state is left, or just short of its end, so the blend
                    // back to idle cannot add a false turn.
                    if (!info.IsName(skill.Anim) || info.NormalizedTime > 0.98f) break;
                    times.Add(info.NormalizedTime);
                    pitches.Add(parts.Select((p, i) => Pitch(p, rest[i])).ToArray());
                    world.Host.Step(1);
                }
                Assert.True(times.Count > 10, $"{asset} {skill.Anim}: the skill state did not play");
                // The part that moves most: its wind-up peaks (its motion turns round) at the release.
                int part = Enumerable.Range(0, parts.Length).MaxBy(i => pitches.Max(p => p[i]) - pitches.Min(p => p[i]));
                // The samples are stored by frame and then by part; this picks the one part's
                // pitch through time.
                float[] series = pitches.Select(p => p[part]).ToArray();
                Assert.True(series.Max() - series.Min() > 5f, $"{asset} {skill.Anim}: the attack barely moves");
                // The first turn of the motion that is a real swing (a blend out of the idle pose can wobble first).
                float range = series.Max() - series.Min();
                int peak = -1;
                // Two neighbouring steps of opposite sign multiply to less than 0, which marks a
                // turn. It counts when the part is at least 2.5 degrees, or a tenth of its range
                // if that is more, from where it began: a range of 40 asks for 4 degrees, a range
                // of 10 for 2.5.
                for (int i = 1; i + 1 < series.Length && peak < 0; i++)
                    if ((series[i] - series[i - 1]) * (series[i + 1] - series[i]) < 0f && MathF.Abs(series[i] - series[0]) >= MathF.Max(2.5f, 0.1f * range)) peak = i;
                Assert.True(peak > 0, $"{asset} {skill.Anim}: the motion never turns");
                // Both are fractions of the animation. With a FrontTime of 0.4 and an AnimTime of
                // 1 the release is at 0.4 and a frame is about 0.0083, so the turn may be off by
                // 0.0125. Sampling once a frame can't place it more exactly than that.
                float release = skill.FrontTime / skill.AnimTime, frame = Step / skill.AnimTime;
                Assert.True(MathF.Abs(times[peak] - release) <= 1.5f * frame,
                    $"{asset} {skill.Anim}: the motion turns at {times[peak]:0.000}, the skill releases at {release:0.000}");
                EngineObject.Destroy(root);
            }
        }
        ConfigManager.Reset();
    }

    [Fact]
    public void MuzzlesCoverEveryGunIndexOfTheAssetsBulletsAndThePointsAreWhereThePrefabLooks()
    {
        using var world = new GameWorld();
        ConfigManager.Reset();
        foreach ((string asset, List<ActiveSkillTemplate> skills) in SkillsByAsset())
        {
            // Follows the tables from skill to action to bullet and keeps the highest muzzle index
            // in BulletGenPos. Actions without a bullet are passed over.
            int highest = 0;
            foreach (ActiveSkillTemplate s in skills)
                foreach (string actionId in s.ActiontList.Split(';', StringSplitOptions.RemoveEmptyEntries))
                    if (ActiveSkillActionTemplate.Tem(actionId) is { BulletId.Length: > 0 } action && BulletTemplate.Tem(action.BulletId) is { } bullet)
                        foreach (string i in bullet.BulletGenPos.Split(';', StringSplitOptions.RemoveEmptyEntries))
                            highest = Math.Max(highest, int.Parse(i, CultureInfo.InvariantCulture));
            (GameObject root, UnitModel model) = Build(asset);
            // Indices start at 0, so a highest index of 2 needs three muzzles, and an asset
            // without bullets still needs one.
            Assert.True(model.Muzzles.Length > highest, $"{asset}: {model.Muzzles.Length} muzzle(s), its bullets use index {highest}");
            Assert.Equal(model.Muzzles.Length, model.Muzzles.Distinct().Count());
            Assert.All(model.Muzzles, m => Assert.True(m.IsChildOf(root.Transform)));
            Assert.Equal("HUDPoint", model.HudPoint.GameObject.Name);
            // The HUD point hangs on the root and not under the animated model, so a pose does not
            // carry it along.
            Assert.Same(root.Transform, model.HudPoint.Parent);
            Assert.True(model.HudPoint.LocalPosition.Y > model.Height, $"{asset}: the HUD point is inside the model");
            // A turning weapon is not posed by the animator, or the pose would undo the aim every frame.
            if (model.Weapon is not null) Assert.DoesNotContain(model.Animator.Controller!.States, s => s.Motion?.Tracks.Any(t => model.Animator.Transform.Find(t.Path) == model.Weapon) == true);
        }
        ConfigManager.Reset();
    }

    [Fact]
    public void ABlinkWhitensOnlyThatUnitThroughEmissionAndFadesBackToItsOwnGlow()
    {
        using var world = new GameWorld(1f / 60f);
        ConfigManager.Reset();
        (_, UnitModel a) = Build("Insect_Spitter");
        (_, UnitModel b) = Build("Insect_Spitter");
        world.Host.Step(1);
        Color[] before = a.Renderers.Select(r => r.SharedMaterial!.EmissionColor).ToArray();
        Color[] other = b.Renderers.Select(r => r.SharedMaterial!.EmissionColor).ToArray();
        // The unit must glow by itself before the blink, or fading to black would pass for fading
        // back to its own glow.
        Assert.Contains(before, c => c.G > 0.2f);
        a.Look!.Blink();
        world.Host.Step(1);
        Assert.All(a.Renderers, r => Assert.True(r.SharedMaterial!.EmissionColor.R > 0.4f));
        // The second unit is of the same asset, so a blink written into a shared material would
        // light it up as well.
        Assert.Equal(other, b.Renderers.Select(r => r.SharedMaterial!.EmissionColor).ToArray());
        Assert.All(a.Renderers, r => Assert.True(r.SharedMaterial!.Color.R <= 1f));
        // The blink's length in frames at 60 a second, rounded down, plus two frames so that the
        // fade has surely ended.
        world.Host.Step((int)(UnitLook.BlinkSeconds * 60f) + 2);
        Assert.Equal(before, a.Renderers.Select(r => r.SharedMaterial!.EmissionColor).ToArray());
        // The component switches itself off after the fade and so costs nothing between hits.
        Assert.False(a.Look.Enabled);
        Assert.DoesNotContain(a.Decal!.GetComponent<Hivefront.Engine.Rendering.MeshRenderer>(), a.Renderers);
        ConfigManager.Reset();
    }

    [Fact]
    public void EveryAssetHasANameInAllFiveLanguages()
    {
        using var world = new GameWorld();
        ConfigManager.Reset();
        foreach (string asset in SkillsByAsset().Keys)
        {
            LocalizationTemplate? row = LocalizationTemplate.Tem(UnitModels.NameId(asset));
            Assert.True(row is not null, $"no name for {asset}");
            // A blank cell has to fail here, because a lookup shows it as an empty text and does
            // not fall back to English.
            Assert.All(new[] { row!.Chinese, row.ChineseTW, row.English, row.Japanese, row.Korean }, t => Assert.False(string.IsNullOrWhiteSpace(t)));
        }
        ConfigManager.Reset();
    }
}
