using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.Tweening;
using Hivefront.Engine.UI;
using Hivefront.Game.Combat;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// The damage-number layer of the battle: a number shown at a point of the world rises 100 units, pops and fades
/// out over its fly time. The layer's children are the text objects; an inactive child is free for the next number,
/// so the pool grows to the most numbers ever on screen at once and no further.
/// </summary>
public class HUDUIText : MonoBehaviour
{
    public const string ObjectName = "HUDUIText";
    public const string CanvasName = "Canvas";
    /// <summary>How far a number rises over its life, in canvas units.</summary>
    public const float RiseDistance = 100f;

    static readonly WorldLocal<HUDUIText?> sHUDUIText = new();

    public FightDamageFontType fontType = FightDamageFontType.System;
    public Font systemFont = Font.Default;
    public List<ArtFont> artFonts = new();
    public Canvas? ParentCanvas;
    public Prefab? TextTemplate;

    /// <summary>System-font colours: white for hits on blue, crimson for hits on the hive, green for healing.</summary>
    public static readonly Color White = Color.White;
    public static readonly Color Red = Color.FromBytes(255, 64, 56);
    public static readonly Color Green = Color.FromBytes(96, 240, 112);

    protected override void Awake()
    {
        ParentCanvas ??= GetComponentInParent<Canvas>();
    }

    // Texts below this child index are all in use: the search for a free one starts here. A text that goes
    // away lowers it (FloatingText.OnDisable); so does any change the layer cannot follow (children added or
    // removed by others, the layer itself switched off and on).
    int _firstMaybeFree;
    int _knownChildCount = -1;

    protected override void OnEnable() => _firstMaybeFree = 0;

    /// <summary>A text of this layer at child index <paramref name="slot"/> went away.</summary>
    internal void Freed(int slot)
    {
        if (slot < _firstMaybeFree) _firstMaybeFree = Math.Max(0, slot);
    }

    public static HUDUIText? GetInstance()
    {
        if (sHUDUIText.Value is null || !Exists(sHUDUIText.Value))
            sHUDUIText.Value = GameUtils.FindSceneObject(CanvasName, ObjectName)?.GetComponent<HUDUIText>();
        return sHUDUIText.Value;
    }

    /// <summary>A plain white number in the first font.</summary>
    public void Add(string content, Vector3 worldpos) => Add(0, content, worldpos, White, 1f, 0.2f, 0.8f);

    public void Add(DamageEffectType effectType, int content, Vector3 worldpos)
        => Add(effectType, NumberText(content), worldpos);

    // Damage numbers repeat all battle long: each small one is spelt once, not once per hit.
    static readonly string?[] s_numbers = new string?[4096];

    /// <summary>The invariant spelling of <paramref name="n"/>, shared for the common small numbers.</summary>
    internal static string NumberText(int n)
    {
        if ((uint)n >= (uint)s_numbers.Length) return n.ToString(CultureInfo.InvariantCulture);
        return s_numbers[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows <paramref name="content"/> in the look of <paramref name="effectType"/> for the current font type.</summary>
    public void Add(DamageEffectType effectType, string content, Vector3 worldpos)
    {
        if (!TryGetLook(fontType, effectType, out Look look)) return;
        Add(look.FontIndex, content, worldpos, look.Color, look.FlyTime, 0.2f, look.MaxScale);
    }

    /// <summary>The look of one kind of number in one font type: colour, picture font, life and top scale.</summary>
    public readonly record struct Look(Color Color, int FontIndex, float FlyTime, float MaxScale);

    /// <summary>
    /// The look table. The system font takes its colour from here; the picture fonts stay white and carry their
    /// colour in the pictures. False for no font or an effect the table does not know: nothing is shown then.
    /// </summary>
    public static bool TryGetLook(FightDamageFontType fontType, DamageEffectType effectType, out Look look)
    {
        look = (fontType, effectType) switch
        {
            (FightDamageFontType.System, DamageEffectType.NormalHit_red) => new Look(Red, 0, 1f, 0.8f),
            (FightDamageFontType.System, DamageEffectType.NormalHit_white) => new Look(White, 0, 1f, 0.8f),
            (FightDamageFontType.System, DamageEffectType.CriticalHit) => new Look(Red, 0, 2f, 0.8f),
            (FightDamageFontType.System, DamageEffectType.RecoverHp) => new Look(Green, 0, 1f, 0.8f),
            (FightDamageFontType.Art, DamageEffectType.NormalHit_red) => new Look(White, 1, 1f, 0.8f),
            (FightDamageFontType.Art, DamageEffectType.NormalHit_white) => new Look(White, 0, 1f, 0.8f),
            (FightDamageFontType.Art, DamageEffectType.CriticalHit) => new Look(White, 2, 1.2f, 1f),
            (FightDamageFontType.Art, DamageEffectType.RecoverHp) => new Look(White, 3, 1f, 0.8f),
            _ => default,
        };
        return look.FlyTime > 0f;
    }

    public void Add(int fontIndex, string content, Vector3 worldpos, Color color, float flyTime, float initScale, float maxScale)
    {
        if (fontType == FightDamageFontType.None) return;
        FloatingText? ft = TakeText();
        if (ft is null) return;

        if (fontType == FightDamageFontType.System) ft.UseFont(systemFont);
        else if ((uint)fontIndex < (uint)artFonts.Count) ft.UseFont(artFonts[fontIndex]);
        else ft.UseFont(systemFont);

        ft.GameObject.SetActive(true);
        ft.move.Kill();
        ft.flyTime = flyTime;
        ft.initScale = initScale;
        ft.text = content;
        ft.color = color;
        ft.MaxScale = maxScale;

        if (!TryPlace(ft, worldpos))
        {
            // A point behind the camera (or with no camera) has no place on the screen: the text goes back unseen.
            ft.GameObject.SetActive(false);
            return;
        }
        ft.Init();
    }

    // ----- hits on units: one number per target that adds up -----

    /// <summary>Hits on one target this close together add to the same number.</summary>
    public const float GroupWindow = 0.45f;
    /// <summary>Numbers a target shows at most: the one adding up and the one before it fading out.</summary>
    public const int MaxPerTarget = 2;
    /// <summary>Height of the digits' ink at scale 1, in canvas units (the picture fonts' cell is a little taller).</summary>
    public const float GlyphUnits = 64f;
    /// <summary>Room kept clear at the top (the caption, status and buttons) and the bottom (energy bar, cards), in canvas units.</summary>
    public const float TopBand = 170f, BottomBand = 330f, SideMargin = 60f;
    /// <summary>A number's foot starts this far over the unit's head point, in canvas units: above its health bar, not on it.</summary>
    public const float BarClearance = 26f;

    sealed class HitGroup
    {
        public FloatingText? Current, Previous;
        public int CurrentSerial, PreviousSerial;
        public int Total;
        public float LastHit;
        public bool Emphasised;
    }

    readonly Dictionary<object, HitGroup> _groups = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Height in screen pixels of the number for a hit on a unit <paramref name="unitPixels"/> tall: about two
    /// thirds of the unit, never too small to read nor so large it hides the fight; heavy hits half as big again.
    /// </summary>
    public static float NumberPixels(float unitPixels, bool emphasised)
        => emphasised ? Math.Clamp(unitPixels, 20f, 42f) : Math.Clamp(unitPixels * 0.65f, 14f, 30f);

    /// <summary>A heavy hit: a critical one, or a fifth of the target's hit points in one blow.</summary>
    public static bool IsHeavy(DamageEffectType effect, int amount, int maxHp)
        => effect == DamageEffectType.CriticalHit || (maxHp > 0 && amount * 5L >= maxHp);

    /// <summary>The number's text if it is still the one handed out under <paramref name="serial"/>.</summary>
    static FloatingText? Live(FloatingText? ft, int serial)
        => ft is not null && Exists(ft) && ft.GameObject.ActiveSelf && ft.Serial == serial ? ft : null;

    /// <summary>
    /// A hit on <paramref name="target"/>, whose head and feet are at the given world points: within
    /// <see cref="GroupWindow"/> of its last hit (or while it already shows <see cref="MaxPerTarget"/> numbers) the
    /// amount adds to its rising number; otherwise a new number starts. Sized to the target on screen, heavy hits
    /// larger and in the critical look, kept inside the screen clear of the HUD; beside a base's bar when
    /// <paramref name="besideBar"/> (its half width in canvas units) is above zero, so the bar is never covered.
    /// </summary>
    public void AddHit(object target, DamageEffectType effect, int amount, Vector3 head, Vector3 feet, int maxHp, float besideBar = 0f)
    {
        if (fontType == FightDamageFontType.None) return;
        Camera? cam = Camera.Main;
        Canvas? canvas = ParentCanvas is not null && Exists(ParentCanvas) ? ParentCanvas : GetComponentInParent<Canvas>();
        if (cam is null || canvas is null) return;
        Vector3 top = cam.WorldToScreenPoint(head), foot = cam.WorldToScreenPoint(feet);
        if (top.Z <= 0f) return;
        bool heavy = IsHeavy(effect, amount, maxHp);
        float now = Time.GameTime;
        if (!_groups.TryGetValue(target, out HitGroup? g))
        {
            if (_groups.Count >= 256) ForgetQuietGroups();
            _groups[target] = g = new HitGroup();
        }

        float canvasScale = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        FloatingText? current = Live(g.Current, g.CurrentSerial);
        FloatingText? previous = Live(g.Previous, g.PreviousSerial);
        if (current is not null && (now - g.LastHit < GroupWindow || previous is not null))
        {
            g.Total += amount;
            g.LastHit = now;
            if (heavy && !g.Emphasised)
            {
                g.Emphasised = true;
                Style(current, DamageEffectType.CriticalHit, MathF.Abs(top.Y - foot.Y), canvasScale, true);
            }
            current.text = NumberText(g.Total);
            current.Repop();
            Rise(current, current.Transform.LocalPosition, RiseOf(current) * 0.5f);
            return;
        }

        FloatingText? ft = TakeText();
        if (ft is null) return;
        ft.GameObject.SetActive(true);
        ft.move.Kill();
        if (!Style(ft, heavy ? DamageEffectType.CriticalHit : effect, MathF.Abs(top.Y - foot.Y), canvasScale, heavy))
        {
            ft.GameObject.SetActive(false);
            return;
        }
        ft.text = NumberText(amount);
        Random rng = GameRandom.Visual;
        var point = besideBar > 0f
            ? new Vector2(top.X + (besideBar + 30f) * canvasScale, top.Y)
            : new Vector2(top.X + (rng.NextSingle() * 2f - 1f) * 8f * canvasScale,
                top.Y + (BarClearance + ft.MaxScale * GlyphUnits * 0.5f + rng.NextSingle() * 6f) * canvasScale);
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform, point, canvas.WorldCamera, out Vector2 local))
        {
            ft.GameObject.SetActive(false);
            return;
        }
        Vector3 start = Transform.InverseTransformPoint(canvas.RectTransform.TransformPoint(new Vector3(local, 0f)));
        start.Z = 0f;
        // Previous would be a third number: it goes now, the one before it takes its place.
        previous?.GameObject.SetActive(false);
        (g.Previous, g.PreviousSerial) = (current, current is null ? 0 : g.CurrentSerial);
        (g.Current, g.CurrentSerial) = (ft, ft.Serial);
        g.Total = amount;
        g.LastHit = now;
        g.Emphasised = heavy;
        ft.Init();
        Rise(ft, start, RiseOf(ft));
    }

    /// <summary>Font, colour, life and size of a hit's number; false when the font type has no look for it.</summary>
    bool Style(FloatingText ft, DamageEffectType effect, float unitPixels, float canvasScale, bool heavy)
    {
        if (!TryGetLook(fontType, effect, out Look look)) return false;
        if (fontType == FightDamageFontType.System) ft.UseFont(systemFont);
        else if ((uint)look.FontIndex < (uint)artFonts.Count) ft.UseFont(artFonts[look.FontIndex]);
        else ft.UseFont(systemFont);
        ft.color = look.Color;
        ft.flyTime = look.FlyTime;
        ft.MaxScale = NumberPixels(unitPixels, heavy) / (GlyphUnits * canvasScale);
        ft.initScale = ft.MaxScale * 0.4f;
        return true;
    }

    /// <summary>How far a number rises: a little more than its own height.</summary>
    static float RiseOf(FloatingText ft) => ft.MaxScale * GlyphUnits * 1.3f;

    /// <summary>Moves the number up from <paramref name="from"/> by <paramref name="rise"/>, all of it inside the layer and clear of the HUD bands.</summary>
    void Rise(FloatingText ft, Vector3 from, float rise)
    {
        var layer = (RectTransform)Transform;
        Rect r = layer.Rect;
        float half = ft.MaxScale * GlyphUnits;
        float x = Math.Clamp(from.X, r.XMin + SideMargin + half, MathF.Max(r.XMin + SideMargin + half, r.XMax - SideMargin - half));
        float yMax = r.YMax - TopBand - half - rise;
        float y = Math.Clamp(from.Y, MathF.Min(r.YMin + BottomBand, yMax), yMax);
        var start = new Vector3(x, y, 0f);
        Transform t = ft.Transform;
        t.LocalPosition = start;
        ft.move.Kill();
        ft.move = t.TweenLocalMove(start + new Vector3(0f, rise, 0f), ft.flyTime).SetEase(Ease.OutQuad).OnComplete(ft.Release);
    }

    void ForgetQuietGroups()
    {
        var quiet = new List<object>();
        foreach (KeyValuePair<object, HitGroup> kv in _groups)
            if (Live(kv.Value.Current, kv.Value.CurrentSerial) is null && Live(kv.Value.Previous, kv.Value.PreviousSerial) is null) quiet.Add(kv.Key);
        foreach (object key in quiet) _groups.Remove(key);
    }

    /// <summary>The first free text object (in child order), or a new one from the template.</summary>
    FloatingText? TakeText()
    {
        Transform layer = Transform;
        int n = layer.ChildCount;
        // Switched off, the texts do not report going away.
        if (n != _knownChildCount || !IsActiveAndEnabled)
        {
            _knownChildCount = n;
            _firstMaybeFree = 0;
        }
        for (int i = Math.Min(_firstMaybeFree, n); i < n; i++)
        {
            GameObject go = layer.GetChild(i).GameObject;
            if (go.ActiveSelf || go.IsDestroyed) continue;
            FloatingText? free = go.GetComponent<FloatingText>();
            if (free is null) continue;
            _firstMaybeFree = i + 1;
            free.TakenBy(this, i);
            return free;
        }
        _firstMaybeFree = n;
        if (TextTemplate is null)
        {
            Debug.LogWarning("HUDUIText has no text template: damage numbers cannot be shown.");
            return null;
        }
        FloatingText? made = Instantiate(TextTemplate, layer, false).GetComponent<FloatingText>();
        _knownChildCount = layer.ChildCount;
        _firstMaybeFree = _knownChildCount;
        made?.TakenBy(this, _knownChildCount - 1);
        return made;
    }

    /// <summary>Puts the text over the world point (with a little scatter) and starts its rise.</summary>
    bool TryPlace(FloatingText ft, Vector3 worldpos)
    {
        Camera? cam = Camera.Main;
        Canvas? canvas = ParentCanvas is not null && Exists(ParentCanvas) ? ParentCanvas : GetComponentInParent<Canvas>();
        if (cam is null || canvas is null) return false;
        Vector3 screen = cam.WorldToScreenPoint(worldpos);
        if (screen.Z <= 0f) return false;
        Random rng = GameRandom.Visual;
        var point = new Vector2(screen.X + (rng.NextSingle() * 40f - 20f), screen.Y + (rng.NextSingle() * 20f - 10f));
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(canvas.RectTransform, point, canvas.WorldCamera, out Vector2 local))
            return false;

        Vector3 world = canvas.RectTransform.TransformPoint(new Vector3(local, 0f));
        Vector3 start = Transform.InverseTransformPoint(world);
        start.Z = 0f;
        Transform t = ft.Transform;
        t.LocalPosition = start;
        ft.move = t.TweenLocalMove(start + new Vector3(0f, RiseDistance, 0f), ft.flyTime)
            .SetEase(Ease.InOutQuad)
            .OnComplete(ft.Release);
        return true;
    }
}
