using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Cameras;
using Hivefront.Game.Combat;
using Hivefront.Game.Content.Art;
using Hivefront.Game.Content.Combat;
using Hivefront.Game.Content.Levels;
using Hivefront.Game.Content.UI;
using Hivefront.Game.Content.Units;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Content;

/// <summary>The game's scenes, registered by name. The run starts in "Application".</summary>
public static class GameScenes
{
    public const string Application = "Application";
    public const string Loading = "LoadingScene";
    public const string LoadingBlank = "LoadingBlankScene";
    public const string Fight = "FightScene";
    public const string Game = "GameScene";

    /// <summary>Sort order of the loading screen's canvas: above every screen of the scenes it covers.</summary>
    public const int LoadingCanvasOrder = 1000;

    public static void Register()
    {
        UiPrefabs.Register();
        UnitPrefabs.Register();
        LevelPrefabs.Register();
        SupplyPrefabs.Register();
        ResultPrefabs.Register();
        HubPrefabs.Register();
        CombatPrefabs.Register();
        GuidePrefabs.Register();
        SceneManager.Register(Application, BuildApplication);
        SceneManager.Register(Loading, BuildLoading);
        SceneManager.Register(LoadingBlank, s => new GameObject("LoadingBlankScene").AddComponent<LoadingBlankScene>());
        SceneManager.Register(Fight, BuildFight);
        SceneManager.Register(Game, BuildGame);
    }

    static void BuildApplication(Scene scene)
    {
        new GameObject("GameApplication").AddComponent<GameApplication>();
    }

    static void BuildLoading(Scene scene)
    {
        Canvas canvas = CanvasFactory.Create("LoadingCanvas", LoadingCanvasOrder);
        RectTransform bg = CanvasFactory.CreateStretched("Bg", canvas.Transform);
        Image image = bg.GameObject.AddComponent<Image>();
        image.RaycastTarget = true;
        RectTransform caption = CanvasFactory.CreateRect("Caption", bg, new Vector2(1200f, 160f), new Vector2(0f, 260f));
        Text title = caption.GameObject.AddComponent<Text>();
        title.Content = GameUtils.GetLocalizeString("@Common_GameTitle");
        title.FontSize = 96;
        title.Alignment = TextAnchor.MiddleCenter;
        title.Color = Color.FromBytes(232, 240, 255);
        title.RaycastTarget = false;
        caption.GameObject.AddComponent<FollowAlpha>().Source = image;
        LoadingSceneFade fade = canvas.GameObject.AddComponent<LoadingSceneFade>();
        fade.randSprites = LoadingArt.Pictures();
    }

    /// <summary>The battle scene's frame: camera behind and above the player's base, light, ground, canvases.</summary>
    public static void BuildFight(Scene scene)
    {
        // First, so the pool has started before anything in the battle asks it for an object.
        EasyObjectManager.AddTo(new GameObject("EasyObjectSystem"));
        // Shells are thrown under this gravity; see GravityModifier.
        new GameObject("GravityModifier").AddComponent<GravityModifier>();
        BattleCameraRig.Attach(BattleStage.BuildCameraAndLight());
        new GameObject(DynamicItemRoot.ObjectName).AddComponent<DynamicItemRoot>();
        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        // Health bars under the damage numbers.
        CanvasFactory.CreateStretched("HUDUI", canvas.Transform);
        UiPrefabs.CreateHudText(canvas.Transform, FightDamageFontType.Art);
        // The bases' bars over the numbers: a hit never hides them.
        CanvasFactory.CreateStretched("HUDUITop", canvas.Transform);
        CanvasFactory.Create("CanvasTop", 10);
        if (FirstBattleGuide.Wanted) new GameObject("FirstBattleGuide").AddComponent<FirstBattleGuide>();
        // Last: the battle builds its level in its first frame, once the scene's frame is in place.
        new GameObject("FightScene").AddComponent<FightScene>();
    }

    /// <summary>
    /// The base between battles: the next battle's map behind the interface, the coin counter, the level choice and
    /// the way into the battle.
    /// </summary>
    public static void BuildGame(Scene scene)
    {
        BattleStage.BuildCameraAndLight(new Vector3(-9f, 16f, -30f), new Vector3(4f, 0f, 2f));
        new GameObject("HubStage").AddComponent<HubStage>();
        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        CanvasFactory.Create("CanvasTop", 10);
        HomeUI? home = GameUtils.InstantiateTemplate(HomeUI.TemplatePath, canvas.GameObject)?.GetComponent<HomeUI>();
        GameUtils.InstantiateTemplate(GoldPanel.TemplatePath, canvas.GameObject);
        if (home is not null) home.onLevelShown += level => GameObject.Find("HubStage")?.GetComponent<HubStage>()?.Show(level);
    }
}

/// <summary>The map of the next battle as the base's backdrop: its ground and dressing, rebuilt when the level changes.</summary>
public sealed class HubStage : MonoBehaviour
{
    int _shown;

    public void Show(int level)
    {
        if (level == _shown || level < 1 || level > LevelLayouts.Count) return;
        _shown = level;
        GameHelper.RemoveAllChildrenInTransform(Transform);
        LevelLayout layout = LevelLayouts.Get(level);
        GameObject ground = BattleStage.BuildGround(layout.Ground.X, layout.Ground.Y);
        ground.Transform.SetParent(Transform);
        ground.Transform.Position = Vector3.Zero;
        LevelArt.Dress(layout, Transform);
    }
}

/// <summary>Keeps a graphic's opacity with another's, so the loading caption fades in with its picture.</summary>
public sealed class FollowAlpha : MonoBehaviour
{
    public Graphic? Source;
    Graphic? _own;

    protected override void Awake() => _own = GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        if (_own is null || Source is null || !Exists(Source)) return;
        Color c = _own.Color;
        if (c.A != Source.Color.A) _own.Color = c.WithAlpha(Source.Color.A);
    }
}

/// <summary>The shared 3D frame of the battle scenes.</summary>
public static class BattleStage
{
    static readonly Color Sand = Color.FromBytes(176, 150, 112);
    static readonly Color Rock = Color.FromBytes(120, 108, 98);

    /// <summary>The main camera at <paramref name="position"/> looking at <paramref name="lookAt"/>, a sun and ambient light.</summary>
    public static Camera BuildCameraAndLight(Vector3? position = null, Vector3? lookAt = null)
    {
        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera cam = cameraGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = Color.FromBytes(58, 70, 96);
        cameraGo.Transform.Position = position ?? new Vector3(0f, 14f, -20f);
        cameraGo.Transform.LookAt(lookAt ?? new Vector3(0f, 0f, 6f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>().Intensity = 1.05f;
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        RenderSettings.AmbientLight = new Color(0.40f, 0.42f, 0.50f);
        return cam;
    }

    /// <summary>A canyon floor: sand in the lane drifting to rock at the edges, darkened round any scorch marks.</summary>
    public static GameObject BuildGround(float width = 30f, float depth = 44f, params Vector2[] scorch)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, 0f, 6f);
        var b = new MeshBuilder();
        b.AddGrid(Vector3.Zero, new Vector2(width, depth), 48, Color.White);
        Mesh m = b.ToMesh("Ground");
        Vector3[] v = m.Vertices;
        var colors = new Color[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            float x = v[i].X, z = v[i].Z;
            float n = 0.5f + 0.25f * MathF.Sin(x * 0.9f + z * 0.3f) + 0.25f * MathF.Sin(z * 1.3f - x * 0.4f);
            float edge = Mathf.Clamp01((MathF.Abs(x) - 6f) / 6f);
            Color c = Color.Lerp(Color.Lerp(Sand, Sand * 0.9f, n), Rock, edge * 0.8f);
            foreach (Vector2 mark in scorch)
            {
                float d = Vector2.Distance(new Vector2(x, z), mark);
                c = Color.Lerp(c, Color.FromBytes(70, 58, 48), Mathf.Clamp01(1f - d / 2.2f) * 0.7f);
            }
            colors[i] = c.WithAlpha(1f);
        }
        m.Colors = colors;
        ground.AddComponent<MeshFilter>().Mesh = m;
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White);
        return ground;
    }
}

/// <summary>Loading pictures drawn in code: a night-blue gradient with the lane and a hive glow.</summary>
public static class LoadingArt
{
    // Drawn once per process; each caller gets its own array of the shared pictures.
    static readonly Shared<Sprite[]> s_pictures = new(() => new[] { Draw(0), Draw(1) });

    public static Sprite[] Pictures() => (Sprite[])s_pictures.Value.Clone();

    static Sprite Draw(int variant)
    {
        const int w = 480, h = 270;
        var tex = new Texture2D(w, h, "Loading" + variant);
        Color top = Color.FromBytes(18, 24, 40), bottom = variant == 0 ? Color.FromBytes(70, 52, 40) : Color.FromBytes(30, 60, 52);
        for (int y = 0; y < h; y++)
        {
            Color row = Color.Lerp(bottom, top, y / (float)(h - 1));
            for (int x = 0; x < w; x++) tex.SetPixel(x, y, row);
        }
        // The lane: a pale band narrowing toward the horizon.
        for (int y = 0; y < h / 2; y++)
        {
            float half = 40f + (h / 2 - y) * 1.1f;
            tex.FillRect(w / 2f - half, y, half * 2f, 1f, Color.FromBytes(176, 150, 112).WithAlpha(0.35f * (1f - y / (h / 2f))));
        }
        tex.FillCircle(w / 2f, h / 2f + 8f, 26f, Color.FromBytes(190, 28, 40).WithAlpha(0.8f));
        tex.FillCircle(w / 2f, h / 2f + 8f, 9f, Color.FromBytes(120, 255, 60).WithAlpha(0.9f));
        tex.Apply();
        return Sprite.Create(tex, "Loading" + variant);
    }
}
