using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Art;

namespace Hivefront.Game.Content.UI;

/// <summary>
/// The interface's sprite atlases, made in code when first loaded: "UI/Icon" holds a portrait of every unit drawn
/// from its own model and named by the unit table's Icon column; "UI/Game" the HUD's pieces (panels, bars, stars,
/// button symbols); "UI/Background" full-screen pictures.
/// </summary>
public static class UiAtlases
{
    public const string IconPath = "UI/Icon", GamePath = "UI/Game", BackgroundPath = "UI/Background";
    public const int IconSize = 128;

    /// <summary>Names in "UI/Game".</summary>
    public const string Panel = "panel", Pill = "pill", Star = "star", Pause = "icon_pause", Play = "icon_play",
        CameraOn = "icon_camera_on", CameraOff = "icon_camera_off", Energy = "icon_energy", Glow = "glow";

    /// <summary>Names in "UI/Background".</summary>
    public const string TopShade = "shade_top", BottomShade = "shade_bottom";

    public static readonly Color Ink = Color.FromBytes(236, 242, 255);

    public static void Register()
    {
        Resources.Register(IconPath, BuildIcons);
        Resources.Register(GamePath, BuildGame);
        Resources.Register(BackgroundPath, BuildBackground);
    }

    /// <summary>One portrait per Icon name, from the first unit row that names it.</summary>
    static SpriteAtlas BuildIcons()
    {
        var atlas = new SpriteAtlas("Icon");
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (UnitTemplate unit in UnitTemplate.Lis())
        {
            if (unit.Icon.Length == 0 || unit.Asset.Length == 0 || !done.Add(unit.Icon)) continue;
            Sprite? icon = Portrait(unit.Asset, unit.Icon);
            if (icon is not null) atlas.Add(unit.Icon, icon);
        }
        return atlas;
    }

    /// <summary>A portrait of the model of <paramref name="asset"/>; null when the model has nothing to draw.</summary>
    public static Sprite? Portrait(string asset, string name)
    {
        // Built under an inactive root: nothing of it runs, takes part in the battle or reaches a camera.
        var root = new GameObject("IconStage");
        root.SetActive(false);
        try
        {
            UnitModels.Build(asset, root.Transform);
            var tex = new Texture2D(IconSize, IconSize, name);
            tex.Fill(new Color(0f, 0f, 0f, 0f));
            if (!ModelPortrait.Paint(root, tex, 0, 0, IconSize)) return null;
            tex.Apply();
            return Sprite.Create(tex, name);
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    static SpriteAtlas BuildGame()
    {
        var atlas = new SpriteAtlas("Game");
        atlas.Add(Panel, Sprite.Create(Texture2D.RoundedPanel(64, 64, 22f, Color.White), Panel, new Vector4(24f)));
        atlas.Add(Pill, Sprite.Create(Texture2D.RoundedPanel(64, 64, 31f, Color.White), Pill, new Vector4(31f)));
        atlas.Add(Star, Draw(Star, 64, t => t.FillPolygon(StarPoints(32f, 32f, 30f, 13f), Color.White)));
        atlas.Add(Pause, Draw(Pause, 64, t =>
        {
            t.FillRoundedRect(14f, 10f, 13f, 44f, 4f, Color.White);
            t.FillRoundedRect(37f, 10f, 13f, 44f, 4f, Color.White);
        }));
        atlas.Add(Play, Draw(Play, 64, t => t.FillPolygon([new(16f, 8f), new(16f, 56f), new(56f, 32f)], Color.White)));
        atlas.Add(CameraOn, Draw(CameraOn, 64, t => CameraGlyph(t, false)));
        atlas.Add(CameraOff, Draw(CameraOff, 64, t => CameraGlyph(t, true)));
        atlas.Add(Energy, Draw(Energy, 64, t =>
        {
            // A cut crystal: a tall diamond with a lighter facet.
            t.FillPolygon([new(32f, 62f), new(54f, 36f), new(32f, 2f), new(10f, 36f)], Color.White);
            t.FillPolygon([new(32f, 62f), new(32f, 2f), new(10f, 36f)], new Color(0.78f, 0.78f, 0.78f));
        }));
        atlas.Add(Glow, Draw(Glow, 64, t =>
        {
            for (int y = 0; y < 64; y++)
                for (int x = 0; x < 64; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f)) / 32f;
                    t.SetPixel(x, y, Color.White.WithAlpha(Mathf.Clamp01(1f - d) * Mathf.Clamp01(1f - d)));
                }
        }));
        return atlas;
    }

    static SpriteAtlas BuildBackground()
    {
        var atlas = new SpriteAtlas("Background");
        atlas.Add(TopShade, Draw(TopShade, 4, 64, t => Gradient(t, top: true)));
        atlas.Add(BottomShade, Draw(BottomShade, 4, 64, t => Gradient(t, top: false)));
        Sprite[] loading = LoadingArt.Pictures();
        for (int i = 0; i < loading.Length; i++) atlas.Add("loading_" + i, loading[i]);
        return atlas;
    }

    /// <summary>Darkens the edge of the screen behind the HUD so its texts read over bright ground.</summary>
    static void Gradient(Texture2D t, bool top)
    {
        for (int y = 0; y < t.Height; y++)
        {
            float f = y / (t.Height - 1f);
            float a = 0.62f * (top ? f * f : (1f - f) * (1f - f));
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, Color.FromBytes(6, 8, 16).WithAlpha(a));
        }
    }

    static void CameraGlyph(Texture2D t, bool crossed)
    {
        t.FillRoundedRect(6f, 14f, 52f, 34f, 7f, Color.White);
        t.FillRoundedRect(20f, 44f, 20f, 10f, 3f, Color.White);
        Clear(t, 32f, 31f, 11f);
        t.FillCircle(32f, 31f, 6f, Color.White);
        if (crossed) t.DrawLine(new Vector2(8f, 6f), new Vector2(56f, 58f), 6f, Color.White);
    }

    /// <summary>Punches a round hole (blending cannot take paint away).</summary>
    static void Clear(Texture2D t, float cx, float cy, float r)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) - r;
                if (d < 0.5f)
                {
                    Color c = t.GetPixel(x, y);
                    t.SetPixel(x, y, c.WithAlpha(c.A * Mathf.Clamp01(d + 0.5f)));
                }
            }
    }

    public static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }

    static Sprite Draw(string name, int size, Action<Texture2D> paint) => Draw(name, size, size, paint);

    static Sprite Draw(string name, int width, int height, Action<Texture2D> paint)
    {
        var t = new Texture2D(width, height, name);
        t.Fill(new Color(0f, 0f, 0f, 0f));
        paint(t);
        t.Apply();
        return Sprite.Create(t, name);
    }
}
