/*
 * Plays one fading part in a world of 0.1 s frames, where its 0.3 s life is over within five
 * steps, and reads scale and alpha while it runs, when it has ended, after it is shown again and
 * once it loops.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Content.Combat;

namespace Hivefront.Game.Tests.Combat;

public class FxAnimateTests
{
    [Fact]
    public void APartPlaysThroughHoldsItsEndAndStartsOverWhenShownAgain()
    {
        using var world = new GameWorld(0.1f);
        GameObject go = Fx.Glow(new GameObject("Effect").Transform, "Flash", Primitives.Cube, Color.White, Vector3.Zero, new Vector3(2f));
        FxAnimate a = Fx.Fade(go, 0.3f, from: 1f, to: 3f);
        Material m = go.GetComponent<MeshRenderer>()!.SharedMaterial!;

        world.Host.Step(2);
        Assert.InRange(go.Transform.LocalScale.X, 2f, 6f - 1e-3f);
        world.Host.Step(3);
        // The factors multiply the part's own scale: 2 × 3 = 6.
        Assert.Equal(6f, go.Transform.LocalScale.X, 4);
        Assert.Equal(0f, m.Color.A, 4);
        world.Host.Step(5);
        Assert.Equal(6f, go.Transform.LocalScale.X, 4);

        // Handed out again: from the start.
        go.SetActive(false);
        go.SetActive(true);
        // No step lies between, so SetActive itself must restore the start.
        Assert.Equal(2f, go.Transform.LocalScale.X, 4);
        Assert.Equal(1f, m.Color.A, 4);

        // A finished part told to pulse plays on.
        world.Host.Step(5);
        a.loop = true;
        world.Host.Step(1);
        Assert.True(go.Transform.LocalScale.X < 6f - 1e-3f, $"still held at {go.Transform.LocalScale.X}");
    }
}
