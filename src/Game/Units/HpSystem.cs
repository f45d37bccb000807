using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Game.UI;
using Hivefront.Game.Util;
using Color = Hivefront.Engine.Core.Color;

namespace Hivefront.Game.Units;

/// <summary>
/// A unit's hit points, its floating bar under "Canvas/HUDUI" and the blink of its meshes when hit. Colours clamp
/// to 0–1, so the blink brightens through the materials' emission: the factor over the base colour is
/// <see cref="BlinkFactor"/>.
/// </summary>
public class HpSystem : MonoBehaviour
{
    public const string BarParentPath = "Canvas/HUDUI";

    public int maxHp = 100;
    /// <summary>The bar template; without it (or without <see cref="HUDPoint"/>) the unit has no bar.</summary>
    public Prefab? hpHUDGo;
    public Transform? HUDPoint;
    public Vector2 HUDPosOffset;
    public bool useHitBlink = true;
    public Color hitBlinkColor = Color.White;
    public float hitBlinkDuration = 0.1f;
    public float hitBlinkIntensity = 3f;
    public bool showBarWhenHit;
    /// <summary>The bar's size in canvas units, set to the unit's size; zero keeps the template's.</summary>
    public Vector2 BarSize;
    /// <summary>The layer the bar hangs in; a base's sits over the damage numbers.</summary>
    public string barParentPath = BarParentPath;
    public int curHp;

    public HealthBar? _HpBar;
    bool _updateHitBlink;
    float _blinkTimer;
    bool _updateHitShowBar;
    readonly float _hitShowBarTime = 1f;
    float _inHitShowBarTime;
    readonly List<MeshRenderer> _partMeshs = new();
    // Each part's own colour and emission, so a blink returns them to what they were.
    readonly List<(Color Color, Color Emission)> _partLooks = new();

    /// <summary>Brightness over the base colour this frame: 1 at rest, up to 1 + intensity at a blink's start.</summary>
    public float BlinkFactor { get; private set; } = 1f;
    public bool IsBlinking => _updateHitBlink;

    protected override void Awake() => curHp = maxHp;

    protected override void Start()
    {
        if (!useHitBlink) return;
        GameObject.GetComponentsInChildren(false, _partMeshs);
        foreach (MeshRenderer r in _partMeshs)
        {
            Material m = r.Material;
            _partLooks.Add((m.Color, m.EmissionColor));
        }
        if (hitBlinkIntensity > 1.5f) hitBlinkIntensity = 1.5f;
    }

    public void SetFirstHp(int hp, bool haveHpBar)
    {
        maxHp = curHp = hp;
        if (haveHpBar) InitHpBar();
    }

    void InitHpBar()
    {
        if (hpHUDGo is null || HUDPoint is null) return;
        if (_HpBar is null || !Exists(_HpBar))
        {
            GameObject? parent = GameObject.Find(barParentPath) ?? GameObject.Find(BarParentPath);
            GameObject bar = Instantiate(hpHUDGo, parent?.Transform, false);
            if (BarSize != Vector2.Zero && bar.Transform is Engine.UI.RectTransform rt) rt.SizeDelta = BarSize;
            _HpBar = bar.GetComponent<HealthBar>();
        }
        if (_HpBar is null) return;
        _HpBar.GameObject.SetActive(true);
        _HpBar.InitHpBar(maxHp);
        _HpBar.UpdateHp(curHp);
        _HpBar.GetComponent<UiHud>()?.SetTarget(HUDPoint, HUDPosOffset.X, HUDPosOffset.Y);
        if (showBarWhenHit) _HpBar.GameObject.SetActive(false);
    }

    public void CostHp(int hp)
    {
        curHp = Math.Max(curHp - hp, 0);
        if (_HpBar is not null && Exists(_HpBar))
        {
            _HpBar.UpdateHp(curHp);
            if (showBarWhenHit)
            {
                _HpBar.GameObject.SetActive(true);
                _HpBar.GetComponent<UiHud>()?.HUDFollow(false);
                _inHitShowBarTime = 0f;
                _updateHitShowBar = true;
                WakeUpdate();
            }
        }
        if (curHp > 0)
        {
            if (useHitBlink && _partMeshs.Count > 0 && GameUtils.CanDoThings("hitBlink", 0.2f))
            {
                _updateHitBlink = true;
                _blinkTimer = hitBlinkDuration;
                WakeUpdate();
            }
        }
        else
        {
            DestroyHpBar();
            if (_updateHitBlink)
            {
                _updateHitBlink = false;
                ApplyBlink(1f);
            }
        }
    }

    public void HideHpBar()
    {
        if (_HpBar is not null && Exists(_HpBar)) _HpBar.GameObject.SetActive(false);
    }

    public void DestroyHpBar()
    {
        if (_HpBar is not null && Exists(_HpBar)) Destroy(_HpBar.GameObject);
        _HpBar = null;
        _updateHitShowBar = false;
    }

    protected override void Update()
    {
        if (_updateHitBlink)
        {
            _blinkTimer -= Time.DeltaTime;
            float k = Math.Clamp(_blinkTimer / hitBlinkDuration, 0f, 1f);
            ApplyBlink(k * hitBlinkIntensity + 1f);
            if (_blinkTimer <= 0f) _updateHitBlink = false;
        }
        if (_updateHitShowBar)
        {
            _inHitShowBarTime += Time.DeltaTime;
            if (_inHitShowBarTime >= _hitShowBarTime)
            {
                _updateHitShowBar = false;
                HideHpBar();
            }
        }
        // Between hits there is nothing to run: a hit wakes it.
        if (!_updateHitBlink && !_updateHitShowBar) SleepUpdate();
    }

    // The colour times the factor, split into the part a colour can hold and the rest as emission.
    void ApplyBlink(float factor)
    {
        BlinkFactor = factor;
        for (int i = 0; i < _partMeshs.Count; i++)
        {
            MeshRenderer r = _partMeshs[i];
            if (!Exists(r)) continue;
            Material m = r.Material;
            (Color own, Color emission) = _partLooks[i];
            Color tint = hitBlinkColor;
            m.Color = new Color(own.R * tint.R, own.G * tint.G, own.B * tint.B, own.A);
            float extra = factor - 1f;
            m.EmissionColor = extra <= 0f ? emission : new Color(
                Math.Min(1f, emission.R + own.R * tint.R * extra),
                Math.Min(1f, emission.G + own.G * tint.G * extra),
                Math.Min(1f, emission.B + own.B * tint.B * extra), 1f);
        }
    }
}
