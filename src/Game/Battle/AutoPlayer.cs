using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Input;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.Config;
using Hivefront.Game.Data;

namespace Hivefront.Game.Battle;

/// <summary>
/// A built-in player for tests, designers and the balance runs. It acts only through what a person uses: a card
/// choice on the HUD, a click on the deployment area (pressed and released through scripted input, then cast as
/// the touch ray by the battle), and the supply button's entry. What it does is its <see cref="Plan"/>'s choice.
/// </summary>
public sealed class AutoPlayer : MonoBehaviour
{
    public AutoplayPlan Plan = new IdlePlan();

    ScriptedInput? _input;
    int _pressFrame = -1;
    int _clicks;

    public FightScene? Battle => GetComponent<FightScene>() ?? FightScene.Instance;
    /// <summary>A click is under way (pressed, not yet released).</summary>
    public bool Clicking => _pressFrame >= 0;

    protected override void Awake() => _input = AutoplayInput.Install();

    protected override void Update()
    {
        if (_pressFrame >= 0)
        {
            // Held for one frame, so the battle's frame sees the pointer down, then let go.
            if (Time.FrameCount > _pressFrame)
            {
                _input!.ReleaseMouse(0);
                _pressFrame = -1;
            }
            return;
        }
        FightScene? battle = Battle;
        if (battle is null || battle.Outcome is not null || battle.FightUI is null) return;
        Plan.Act(this, battle);
    }

    /// <summary>Chooses the card of <paramref name="unitId"/> as a tap on it would.</summary>
    public bool ChooseCard(string unitId) => PlayerCommands.ChooseCard(Battle, unitId);

    /// <summary>The supply button's entry.</summary>
    public void PressSupply() => PlayerCommands.PressSupply(Battle);

    /// <summary>Clicks the screen where <paramref name="world"/> is seen by the main camera.</summary>
    public bool ClickAt(Vector3 world)
    {
        Camera? cam = Camera.Main;
        if (cam is null) return false;
        Vector3 screen = cam.WorldToScreenPoint(world);
        return screen.Z > 0f && ClickScreen(new Vector2(screen.X, screen.Y));
    }

    /// <summary>Clicks the middle of an interface element (a card, a button).</summary>
    public bool ClickUi(GameObject element)
    {
        if (element.Transform is not Engine.UI.RectTransform rt) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        return ClickScreen(new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f));
    }

    /// <summary>Presses the mouse at a screen point; it is let go in the next frame.</summary>
    bool ClickScreen(Vector2 screen)
    {
        if (_input is null || Clicking) return false;
        _input.PressMouse(0, screen);
        _pressFrame = Time.FrameCount;
        return true;
    }

    /// <summary>
    /// A point on the front edge of the deployment area, moving across it from click to click so no two clicks land
    /// on the same spot (or on the fighter the last one placed).
    /// </summary>
    public Vector3 NextDeployPoint()
    {
        Transform? area = Battle?.MapController?.CreateArea;
        Collider? col = area?.GameObject.GetComponent<Collider>();
        if (col is null) return area?.Position ?? Vector3.Zero;
        Bounds b = col.Bounds;
        float u = (_clicks++ * 0.618034f) % 1f;
        float x = b.Min.X + 1f + (b.Size.X - 2f) * u;
        float z = b.Max.Z - MathF.Min(1.5f, b.Size.Z * 0.25f);
        // A grid point: the click through the camera comes back to exactly this place.
        return FightScene.SnapToPlacementGrid(new Vector3(x, b.Max.Y, z));
    }

    /// <summary>The cards in hand with stock left, as unit rows.</summary>
    public static IEnumerable<UnitTemplate> CardsInStock()
    {
        GameData data = GameData.Instance;
        foreach (string id in data.tempExistFighterIdList)
        {
            if (data.GetTempExistFighterNum(id) <= 0) continue;
            if (UnitTemplate.Dic().TryGetValue(id, out UnitTemplate? row)) yield return row;
        }
    }
}

/// <summary>
/// Puts a script's pointer over the real input: the headless host's own script when there is one, else a script
/// layered over the window's input (the window's keys still work; while the script holds the button it owns the pointer).
/// </summary>
public sealed class AutoplayInput : IInputBackend
{
    readonly IInputBackend? _inner;
    readonly ScriptedInput _script = new();
    readonly InputFrame _scratch = new();

    AutoplayInput(IInputBackend? inner) => _inner = inner;

    public static ScriptedInput Install()
    {
        switch (Input.Backend)
        {
            case ScriptedInput s:
                return s;
            case AutoplayInput a:
                return a._script;
            default:
                var layered = new AutoplayInput(Input.Backend);
                Input.Backend = layered;
                return layered._script;
        }
    }

    public void Poll(InputFrame frame)
    {
        _inner?.Poll(frame);
        _scratch.ClearEdges();
        _script.Poll(_scratch);
        int m0 = (int)KeyCode.Mouse0;
        if (!_scratch.Held[m0] && !_scratch.Pressed[m0] && !_scratch.Released[m0]) return;
        frame.MousePosition = _scratch.MousePosition;
        frame.Held[m0] = _scratch.Held[m0];
        frame.Pressed[m0] |= _scratch.Pressed[m0];
        frame.Released[m0] |= _scratch.Released[m0];
    }
}
