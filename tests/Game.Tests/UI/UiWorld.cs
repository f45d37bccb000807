using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Config;

namespace Hivefront.Game.Tests.UI;

/// <summary>
/// A headless world on a 1920×1080 screen (canvas units are pixels) with the application object started, the shipped
/// tables and "Canvas"; the mouse is the pointer. Frames are 0.02 s.
/// </summary>
public sealed class UiWorld : IDisposable
{
    public UiWorld(float step = 0.02f)
    {
        World = new GameWorld(step);
        ConfigManager.Reset();
        App = GameApplication.Instance;
        Debug.LogEnabled = true;
        Canvas = CanvasFactory.Create("Canvas");
    }

    public GameWorld World { get; }
    public HeadlessHost Host => World.Host;
    public ScriptedInput Input => Host.Input;
    public GameApplication App { get; }
    public Canvas Canvas { get; }

    /// <summary>A 200×100 white box centred at <paramref name="at"/> (screen pixels from the centre).</summary>
    public RectTransform Box(string name, Vector2 at = default, Transform? parent = null)
    {
        RectTransform rt = CanvasFactory.CreateRect(name, parent ?? Canvas.Transform, new Vector2(200f, 100f), at);
        rt.GameObject.AddComponent<Image>();
        return rt;
    }

    /// <summary>The screen point of a canvas-space offset from the screen's centre.</summary>
    public static Vector2 Screen(Vector2 fromCentre) => new Vector2(960f, 540f) + fromCentre;

    public void Press(Vector2 fromCentre) => Input.PressMouse(0, Screen(fromCentre));
    public void Move(Vector2 fromCentre) => Input.MoveMouse(Screen(fromCentre));
    public void Release(Vector2 fromCentre) => Input.ReleaseMouse(0, Screen(fromCentre));

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        World.Dispose();
        ConfigManager.Reset();
    }
}
