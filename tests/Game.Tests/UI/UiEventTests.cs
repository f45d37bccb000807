/*
 * Checks which callbacks UiEvent raises, and in what order, for a tap, a drag and the secondary
 * button. The first test sends pointer input through a UiWorld with a frame after each action and
 * compares a log of the callbacks. The second calls the handlers directly with event data of its
 * own, so it needs no pointer or frame.
 */
using System.Numerics;
using Hivefront.Engine.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.UI;

public class UiEventTests
{
    [Fact]
    public void ATapIsDownUpClickAndADragIsDownBeginDragsEndUpWithoutClick()
    {
        using var w = new UiWorld();
        UiEvent ev = w.Box("Pad").GameObject.AddComponent<UiEvent>();
        var log = new List<string>();
        ev.onPointerDown += _ => log.Add("down");
        ev.onPointerDownWithSender += (_, sender) => log.Add(sender == ev ? "sender" : "wrong sender");
        ev.onBeginDrag += _ => log.Add("begin");
        ev.onDrag += _ => log.Add("drag");
        ev.onEndDrag += _ => log.Add("end");
        ev.onPointerUp += _ => log.Add("up");
        ev.onClick += _ => log.Add("click");
        w.Step();

        w.Press(Vector2.Zero);
        w.Step();
        w.Release(Vector2.Zero);
        w.Step();
        Assert.Equal(new[] { "down", "sender", "up", "click" }, log);
        Assert.False(ev.mIsMoved);

        log.Clear();
        w.Press(Vector2.Zero);
        w.Step();
        // This first move both begins the drag and reports it, so two moves give one begin and two
        // drags.
        w.Move(new Vector2(40f, 0f));
        w.Step();
        w.Move(new Vector2(60f, 0f));
        w.Step();
        w.Release(new Vector2(60f, 0f));
        w.Step();
        // Up comes before end, and the click is left out because the pointer moved.
        Assert.Equal(new[] { "down", "sender", "begin", "drag", "drag", "up", "end" }, log);
        // The flag keeps its value after the release; the tap above left it false.
        Assert.True(ev.mIsMoved);
    }

    [Fact]
    public void OnlyThePrimaryButtonCounts()
    {
        using var w = new UiWorld();
        UiEvent ev = w.Box("Pad").GameObject.AddComponent<UiEvent>();
        int calls = 0;
        ev.onPointerDown += _ => calls++;
        ev.onClick += _ => calls++;
        var data = new PointerEventData(null) { Button = PointerEventData.InputButton.Right };
        ev.OnPointerDown(data);
        ev.OnPointerUp(data);
        Assert.Equal(0, calls);
        data.Button = PointerEventData.InputButton.Left;
        ev.OnPointerDown(data);
        ev.OnPointerUp(data);
        // One down and one click. The click comes from OnPointerUp, as no separate click handler
        // is called here.
        Assert.Equal(2, calls);
    }
}
