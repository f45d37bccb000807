using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using Hivefront.Game.Content;
using Hivefront.Game.Content.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Tests.UI;

/// <summary>
/// The battle's interface frame in a headless world: the battle camera, "Canvas" with the damage-number layer
/// "HUDUIText", and the interface templates registered; 0.1 s frames on a 1920×1080 screen.
/// </summary>
public sealed class FloatWorld : IDisposable
{
    public FloatWorld(FightDamageFontType fontType = FightDamageFontType.System, float step = 0.1f)
    {
        World = new GameWorld(step, seed: 7);
        UiPrefabs.Register();
        Camera = BattleStage.BuildCameraAndLight();
        Canvas = CanvasFactory.Create("Canvas");
        Hud = UiPrefabs.CreateHudText(Canvas.Transform, fontType);
    }

    public GameWorld World { get; }
    public HeadlessHost Host => World.Host;
    public Camera Camera { get; }
    public Canvas Canvas { get; }
    public HUDUIText Hud { get; }

    /// <summary>A point on the lane in front of the camera.</summary>
    public static readonly Vector3 LanePoint = new(0f, 1.5f, 4f);

    public List<FloatingText> Texts() => Enumerable.Range(0, Hud.Transform.ChildCount)
        .Select(i => Hud.Transform.GetChild(i).GameObject.GetComponent<FloatingText>()!).ToList();

    public List<FloatingText> Shown() => Texts().Where(t => t.GameObject.ActiveSelf).ToList();

    /// <summary>Where a canvas-local point of the layer lies on the screen (canvas space is screen pixels).</summary>
    public Vector2 OnScreen(Transform t) => new(t.Position.X, t.Position.Y);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        GameManagerHookReset();
        World.Dispose();
    }

    static void GameManagerHookReset() => Hivefront.Game.App.GameManager.FlyTipHook = null;
}
