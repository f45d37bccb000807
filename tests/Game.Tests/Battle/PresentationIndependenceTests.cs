using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.UI;
using Hivefront.Game.Units;

namespace Hivefront.Game.Tests.Battle;

/// <summary>What only changes the picture (the view's framing, damage numbers) never changes the battle.</summary>
public class PresentationIndependenceTests
{
    public enum Change { None, CameraMoved, NoDamageNumbers }

    /// <summary>Where every unit stands and its hit points after 20 s of the greedy plan on level 1.</summary>
    static List<string> Run(Change change)
    {
        using var w = new BattleWorld(1, autoplay: "greedy");
        Camera cam = Camera.Main!;
        if (change == Change.CameraMoved)
        {
            // Another framing of the same deployment area: every click arrives through a different ray.
            cam.Transform.Position += new Vector3(0.37f, 2.9f, -1.3f);
            cam.Transform.LookAt(new Vector3(0.2f, 0f, -21f));
        }
        if (change == Change.NoDamageNumbers) HUDUIText.GetInstance()!.fontType = FightDamageFontType.None;
        w.Host.Step(400);
        Assert.True(w.Battle.Deployed >= 3, $"only {w.Battle.Deployed} fighters deployed");
        return EngineObject.FindObjectsOfType<UnitEntity>()
            .Select(u => $"{u.unitIdentity?.camp} {u.Transform.Position} {u.hpSystem?.curHp}")
            .Order(StringComparer.Ordinal).ToList();
    }

    [Theory]
    [InlineData(Change.CameraMoved)]
    [InlineData(Change.NoDamageNumbers)]
    public void TheBattleIsTheSame(Change change) => Assert.Equal(Run(Change.None), Run(change));
}
