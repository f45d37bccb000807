using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Game.Battle;
using Hivefront.Game.Config;
using Hivefront.Game.Content;
using Hivefront.Game.Util;

namespace Hivefront.Game.Tests.Battle;

/// <summary>A whole battle of level 1 played by the greedy player, as heard through the recording backend.</summary>
public sealed class BattleSoundTests
{
    static string ClipOf(string key)
    {
        string path = SoundTemplate.Tem(key)!.ClipPath;
        return path[(path.LastIndexOf('/') + 1)..];
    }

    [Fact]
    public void The_fight_is_heard_placed_and_varied_and_the_result_silences_it_under_a_ducking_sting()
    {
        using var w = new BattleWorld(level: 1, autoplay: "greedy");
        RecordingAudioBackend rec = w.Host.Audio;
        string battleMusic = ClipOf(FightScene.MusicKey), sting = ClipOf(FightScene.WinSound);
        rec.Capacity = 1 << 20;
        Assert.True(w.RunToEnd(120));

        // The fight's sounds came from all over the screen, each a little different.
        AudioCall[] pans = rec.Calls.Where(c => c.Kind == AudioCallKind.SetPan).ToArray();
        Assert.Contains(pans, c => c.Value < -0.1);
        Assert.Contains(pans, c => c.Value > 0.1);
        Assert.True(rec.Calls.Where(c => c.Kind == AudioCallKind.SetPitch).Select(c => c.Value).Distinct().Count() > 20);
        Assert.True(rec.Voices.Single(v => v.ClipName == battleMusic).IsPlaying);

        // The sting plays, the fight stops at once and stays quiet while the fighters left go on.
        Assert.NotNull(rec.LastStart(sting));
        Assert.True(SampleSound2D.CombatSilenced);
        rec.ClearCalls();
        w.Host.Step();
        Assert.All(rec.Playing(), v => Assert.Contains(v.ClipName, new[] { battleMusic, sting }));
        w.Host.RunSeconds(0.5);
        Assert.InRange(AudioMix.EffectsDuck, 0f, 1f - SampleSound2D.StingDuck + 0.05f);
        w.Host.RunSeconds(4.5);
        Assert.DoesNotContain(rec.Calls, c => c.Kind == AudioCallKind.Play && c.ClipName != sting);

        // The next battle is heard again.
        SceneManager.LoadSceneImmediate(GameScenes.Fight);
        w.Host.Step();
        Assert.False(SampleSound2D.CombatSilenced);
    }
}
