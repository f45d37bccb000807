/*
 * Checks that scripted mouse, key and touch events reach the static input state frame by frame.
 * Events are queued on the host's input, either at once or for a numbered frame, and become
 * visible only after the next Step that delivers them. Reads must therefore follow a Step, and
 * each further Step replaces the per-frame edges and deltas.
 */
using System.Numerics;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Input;
using EngineInput = Hivefront.Engine.Input.Input;

namespace Hivefront.Engine.Tests.Core;

public class InputTests
{
    [Fact]
    public void MouseIsTouchZeroThroughPressDragRelease()
    {
        var host = new HeadlessHost();
        var phases = new List<(TouchPhase, Vector2)>();
        host.Input.PressMouse(0, new Vector2(100, 200));
        host.Step();
        Assert.True(EngineInput.GetMouseButtonDown(0));
        phases.Add((EngineInput.GetTouch(0).Phase, EngineInput.GetTouch(0).DeltaPosition));
        host.Step();
        Assert.False(EngineInput.GetMouseButtonDown(0));
        Assert.True(EngineInput.GetMouseButton(0));
        phases.Add((EngineInput.GetTouch(0).Phase, EngineInput.GetTouch(0).DeltaPosition));
        // The delta is the new position minus the old one: 130 - 100 = 30 and 180 - 200 = -20.
        host.Input.MoveMouse(new Vector2(130, 180));
        host.Step();
        phases.Add((EngineInput.GetTouch(0).Phase, EngineInput.GetTouch(0).DeltaPosition));
        host.Input.ReleaseMouse(0);
        // A released touch is still reported for this one frame, as Ended, and is gone after the
        // next step.
        host.Step();
        Assert.True(EngineInput.GetMouseButtonUp(0));
        phases.Add((EngineInput.GetTouch(0).Phase, EngineInput.GetTouch(0).DeltaPosition));
        host.Step();
        Assert.Equal(0, EngineInput.TouchCount);
        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.Zero), (TouchPhase.Stationary, Vector2.Zero),
            (TouchPhase.Moved, new Vector2(30, -20)), (TouchPhase.Ended, Vector2.Zero),
        }, phases);
    }

    [Fact]
    public void ScriptedFramesDeliverKeysAndSeveralTouches()
    {
        var host = new HeadlessHost();
        host.Input.At(2, s => s.TapKey(KeyCode.F7));
        host.Input.At(3, s =>
        {
            s.TouchDown(1, new Vector2(50, 50));
            s.TouchDown(0, new Vector2(10, 10));
        });
        host.Step();
        Assert.False(EngineInput.GetKeyDown(KeyCode.F7));
        host.Step();
        // A tap presses and releases within one frame, so both edges are true while the key does
        // not count as held.
        Assert.True(EngineInput.GetKeyDown(KeyCode.F7));
        Assert.True(EngineInput.GetKeyUp(KeyCode.F7));
        Assert.False(EngineInput.GetKey(KeyCode.F7));
        host.Step();
        // Finger 1 went down first, yet the touches are ordered by finger id.
        Assert.Equal(2, EngineInput.TouchCount);
        Assert.Equal(0, EngineInput.GetTouch(0).FingerId);
        Assert.Equal(1, EngineInput.GetTouch(1).FingerId);
        EngineInput.MultiTouchEnabled = false;
        host.Step();
        Assert.Equal(1, EngineInput.TouchCount);
    }
}
