/*
 * Builds a stage without a battle and keeps damage numbers rising over eight fixed units. The
 * builder creates the canvas, the plate layer and two number layers first, because each unit needs
 * the plate layer and each target needs a number layer. Unit returns the point above a body, which
 * both its plate and its numbers use. NumberSpawner holds the targets and, through one turn
 * counter, decides who is hit next and with which kind of number.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using Hivefront.Game;
using Hivefront.Game.Combat;
using Hivefront.Game.Content;
using Hivefront.Game.Content.UI;
using Hivefront.Game.UI;

namespace Hivefront.Desktop;

/// <summary>
/// A development scene for the battle's floating interface (`--scene FloatDemo`): the battle frame with two blue and
/// two red stand-in units on each side, plates that follow them, damage numbers of every kind (picture font on the
/// left, system font on the right) and a fly tip.
/// </summary>
public static class FloatDemoScene
{
    public const string Name = "FloatDemo";

    static readonly Color Blue = Color.FromBytes(52, 110, 220);
    static readonly Color Crimson = Color.FromBytes(190, 28, 40);

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        BattleStage.BuildCameraAndLight();
        BattleStage.BuildGround();
        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        RectTransform plates = CanvasFactory.CreateStretched("HUDUI", canvas.Transform);
        HUDUIText art = UiPrefabs.CreateHudText(canvas.Transform, FightDamageFontType.Art);
        HUDUIText system = UiPrefabs.CreateHudText(canvas.Transform, FightDamageFontType.System);
        system.GameObject.Name = "HUDUITextSystem";
        CanvasFactory.Create("CanvasTop", 10);

        Caption(canvas.Transform, "Picture font", -480f);
        Caption(canvas.Transform, "System font", 480f);

        var spawner = new GameObject("FloatDemo").AddComponent<NumberSpawner>();
        // Blue units near the camera, red ones down the lane; each side of the lane uses one font.
        spawner.Add(art, Unit("BlueA", new Vector3(-9f, 0f, -3f), Blue, plates), UnitCamp.Blue);
        spawner.Add(art, Unit("BlueB", new Vector3(-4f, 0f, 1f), Blue, plates), UnitCamp.Blue);
        spawner.Add(art, Unit("RedA", new Vector3(-7.5f, 0f, 7f), Crimson, plates), UnitCamp.Red);
        spawner.Add(art, Unit("RedB", new Vector3(-2.5f, 0f, 13f), Crimson, plates), UnitCamp.Red);
        spawner.Add(system, Unit("BlueC", new Vector3(4f, 0f, 1f), Blue, plates), UnitCamp.Blue);
        spawner.Add(system, Unit("BlueD", new Vector3(9f, 0f, -3f), Blue, plates), UnitCamp.Blue);
        spawner.Add(system, Unit("RedC", new Vector3(2.5f, 0f, 13f), Crimson, plates), UnitCamp.Red);
        spawner.Add(system, Unit("RedD", new Vector3(7.5f, 0f, 7f), Crimson, plates), UnitCamp.Red);
    }

    /// <summary>
    /// Used only to choose the kind of number in Hit. Being nested, it takes precedence here over a
    /// UnitCamp from an imported namespace.
    /// </summary>
    enum UnitCamp { Blue, Red }

    static Transform Unit(string name, Vector3 at, Color color, RectTransform plates)
    {
        GameObject body = Primitives.Create(PrimitiveType.Capsule, name, null);
        body.Transform.Position = at + new Vector3(0f, 1f, 0f);
        MeshRenderer r = body.GetComponent<MeshRenderer>()!;
        r.SharedMaterial = new Material(color);
        r.CastBlobShadow = true;
        r.ShadowRadius = 0.6f;
        var point = new GameObject("HUDPoint");
        point.Transform.SetParent(body.Transform, false);
        // The body's centre is 1 above its ground position, so this point ends up 2.3 above the
        // ground.
        point.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);

        // A plate over the unit, kept there by a follower.
        RectTransform plate = CanvasFactory.CreateRect(name + "Plate", plates, new Vector2(110f, 16f));
        // The pivot is at the middle of the bottom edge, so the plate extends upwards from the
        // place it is put.
        plate.Pivot = new Vector2(0.5f, 0f);
        Image bg = plate.GameObject.AddComponent<Image>();
        bg.Sprite = UiPrefabs.RoundedPanel;
        bg.Type = Image.ImageType.Sliced;
        bg.PixelsPerUnitMultiplier = 3f;
        bg.Color = UiPrefabs.PanelColor;
        RectTransform fill = CanvasFactory.CreateStretched("Fill", plate);
        fill.OffsetMin = new Vector2(3f, 3f);
        // The larger right inset makes the bar look partly drained: on a plate 110 wide the fill
        // runs from 3 to 80. It is fixed and does not react to hits.
        fill.OffsetMax = new Vector2(-30f, -3f);
        Image fillImage = fill.GameObject.AddComponent<Image>();
        // The side is told by colour alone, so any colour other than Blue gets the red fill.
        fillImage.Color = color == Blue ? Color.FromBytes(90, 200, 255) : Color.FromBytes(235, 60, 52);
        plate.GameObject.AddComponent<UiHud>().SetTarget(point.Transform, 0f, 10f);
        return point.Transform;
    }

    static void Caption(Transform canvas, string text, float x)
    {
        RectTransform rt = CanvasFactory.CreateRect("Caption", canvas, new Vector2(420f, 64f), new Vector2(x, 0f));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        // Measured from the top centre anchor set just above, this replaces the offset given at
        // creation and puts the caption 60 below the top edge.
        rt.AnchoredPosition = new Vector2(x, -60f);
        Image bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = UiPrefabs.RoundedPanel;
        bg.Type = Image.ImageType.Sliced;
        bg.Color = UiPrefabs.PanelColor;
        RectTransform label = CanvasFactory.CreateStretched("Text", rt);
        Text t = label.GameObject.AddComponent<Text>();
        t.Content = text;
        t.FontSize = 32;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.FromBytes(232, 240, 255);
    }

    /// <summary>Hits every unit in turn: white or healing numbers on blue, red or critical ones on red.</summary>
    sealed class NumberSpawner : MonoBehaviour
    {
        readonly List<(HUDUIText Layer, Transform Point, UnitCamp Camp)> _targets = new();
        float _next;
        /// <summary>
        /// Counts hits over the whole run and never resets; Hit derives both the target and the
        /// pass from it.
        /// </summary>
        int _turn;

        public void Add(HUDUIText layer, Transform point, UnitCamp camp) => _targets.Add((layer, point, camp));

        protected override void Start()
        {
            FlyTipPanel.ShowFlyTipById("@4072");
            // One full pass at once, so every unit shows a number from the start. This relies on
            // Start running after Build has added the targets.
            for (int i = 0; i < _targets.Count; i++) Hit();
        }

        protected override void Update()
        {
            _next -= Time.DeltaTime;
            if (_next > 0f) return;
            // The wait restarts from 0.05 without carrying over any overshoot, and a frame makes
            // at most one hit, so long frames lower the rate. With eight targets, each is hit
            // about every 0.4 seconds at best.
            _next = 0.05f;
            Hit();
        }

        void Hit()
        {
            (HUDUIText layer, Transform point, UnitCamp camp) = _targets[_turn % _targets.Count];
            // Whole passes switch between the plain and the special kind. With eight targets, turn
            // 13 picks index 5, BlueD, and 13 / 8 = 1 is odd, so it shows healing; turn 5 gave the
            // same unit a white number. Both divisions need at least one target.
            bool alternate = _turn / _targets.Count % 2 == 1;
            _turn++;
            DamageEffectType kind = camp == UnitCamp.Red
                ? alternate ? DamageEffectType.CriticalHit : DamageEffectType.NormalHit_red
                : alternate ? DamageEffectType.RecoverHp : DamageEffectType.NormalHit_white;
            // Critical hits start from 400 and the other kinds from 8, so they differ in size as
            // well as in style.
            int amount = kind == DamageEffectType.CriticalHit ? 400 + GameRandom.Range(900) : 8 + GameRandom.Range(180);
            string text = kind == DamageEffectType.RecoverHp ? "+" + amount : amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            layer.Add(kind, text, point.Position);
        }
    }
}
