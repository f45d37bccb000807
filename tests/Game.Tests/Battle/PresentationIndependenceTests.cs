using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.UI;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Battle;

/// <summary>What only changes the picture (the view's framing, damage numbers) never changes the battle.</summary>
public class PresentationIndependenceTests
{
    public enum Change { None, CameraMoved, NoDamageNumbers, PicturesDrewMore }

    /// <summary>Where every unit stands and its hit points after 30 s of the greedy plan on level 1.</summary>
    static List<string> Run(Change change, int level = 1, string plan = "greedy", int frames = 600, float step = 0.05f)
    {
        using var w = new BattleWorld(level, autoplay: plan, step: step);
        Camera cam = Camera.Main!;
        if (change == Change.CameraMoved)
        {
            // Another framing of the same deployment area: every click arrives through a different ray.
            cam.Transform.Position += new Vector3(0.37f, 2.9f, -1.3f);
            cam.Transform.LookAt(new Vector3(0.2f, 0f, -21f));
        }
        if (change == Change.NoDamageNumbers) HUDUIText.GetInstance()!.fontType = FightDamageFontType.None;
        // Another picture (more particles, another camera shake) takes other draws from the picture stream.
        if (change == Change.PicturesDrewMore)
            for (int i = 0; i < 1000; i++) w.Host.World.Visual.Next();
        w.Host.Step(frames);
        if (plan == "greedy") Assert.True(w.Battle.Deployed >= 3, $"only {w.Battle.Deployed} fighters deployed");
        return EngineObject.FindObjectsOfType<UnitEntity>()
            .Select(u => $"{u.unitIdentity?.camp} {u.Transform.Position} {u.hpSystem?.curHp}")
            .Order(StringComparer.Ordinal).ToList();
    }

    [Theory]
    [InlineData(Change.CameraMoved)]
    [InlineData(Change.NoDamageNumbers)]
    [InlineData(Change.PicturesDrewMore)]
    public void TheBattleIsTheSame(Change change) => Assert.Equal(Run(Change.None), Run(change));

    /// <summary>Two minutes of the swarm at an undefended base (level 3): the base shakes under every hit and fires on.</summary>
    [Fact]
    public void TheBaseUnderSiegeFightsTheSameWhateverThePicturesDraw()
        => Assert.Equal(Run(Change.None, 3, "idle", 7200, 1f / 60f), Run(Change.PicturesDrewMore, 3, "idle", 7200, 1f / 60f));
}
