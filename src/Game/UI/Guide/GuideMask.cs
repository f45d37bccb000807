using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// The tutorial's shade: darkens the whole screen but a hole over one control, and lets pointers through only
/// inside that hole. The hole follows the "TargetArea" frame, which is laid over the highlighted control.
/// </summary>
public sealed class GuideMask : MaskableGraphic, ICanvasRaycastFilter
{
    public static readonly Color ShadeColor = new(0f, 0f, 0f, 0.8f);
    /// <summary>Where the frame goes to take every touch: far off any screen.</summary>
    public static readonly Vector3 OffScreen = new(10000f, 10000f, 0f);
    const float SameCornerSqr = 1e-10f;

    public RectTransform? _target;
    public Vector2 _targetMin;
    public Vector2 _targetMax;
    public RectTransform? _targetArea;
    public Text? TextTips;
    public RectTransform? Tips;
    public GameObject? ImageBg;

    public void Init()
    {
        _targetArea = Transform.Find("TargetArea") as RectTransform;
        Close();
    }

    public void Open() => GameObject.SetActive(true);

    public void Close()
    {
        _source = null;
        GameObject.SetActive(false);
    }

    /// <summary>Shades the screen and opens the hole over <paramref name="target"/>; the hole keeps to it while it moves.</summary>
    public void Play(RectTransform target)
    {
        Open();
        Color = ShadeColor;
        if (_targetArea is null)
        {
            Close();
            return;
        }
        _targetArea.GameObject.SetActive(true);
        _source = target;
        FitTo(target);
        _target = _targetArea;
        RefreshView();
        ResetArea();
    }

    // The control the hole is open over, followed every frame (a card that settles, a layout that changes).
    RectTransform? _source;
    readonly Vector3[] _corners = new Vector3[4];

    /// <summary>Lays the frame exactly over <paramref name="source"/>'s corners, whatever canvas, scale or pivot it has; true when it moved.</summary>
    bool FitTo(RectTransform source)
    {
        if (_targetArea?.Parent is not { } parent) return false;
        source.GetWorldCorners(_corners);
        Vector3 min = _corners[0], max = _corners[0];
        foreach (Vector3 c in _corners)
        {
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        Vector3 a = parent.InverseTransformPoint(min), b = parent.InverseTransformPoint(max);
        var size = new Vector2(MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        var centre = new Vector3((a.X + b.X) * 0.5f, (a.Y + b.Y) * 0.5f, 0f);
        if (_targetArea.Pivot == new Vector2(0.5f) && _targetArea.SizeDelta == size && _targetArea.LocalPosition == centre) return false;
        _targetArea.AnchorMin = _targetArea.AnchorMax = _targetArea.Pivot = new Vector2(0.5f);
        _targetArea.SizeDelta = size;
        _targetArea.LocalPosition = centre;
        return true;
    }

    /// <summary>Swallows every touch while showing nothing (between two steps).</summary>
    public void Stay()
    {
        Open();
        Color = Color.Clear;
        _source = null;
        if (_targetArea is not null) _targetArea.LocalPosition = OffScreen;
    }

    public void PlayStay()
    {
        Open();
        Color = ShadeColor;
    }

    public void SetTips(string? content)
    {
        if (TextTips is not null) TextTips.Content = string.IsNullOrEmpty(content) ? "" : content;
    }

    public void SetTipsY(float y)
    {
        if (Tips is null || TextTips is null) return;
        Tips.LocalPosition = new Vector3(TextTips.Transform.LocalPosition.X, y, 0f);
    }

    public void SetRectangle() => SetTargetAreaImage("txsk1");
    public void SetCircle() => SetTargetAreaImage("txsk2");

    public void SetTargetAreaImage(string? name)
    {
        if (_targetArea?.GameObject.GetComponent<Image>() is not { } frame) return;
        frame.Sprite = GameUtils.GetResourcesSprite(string.IsNullOrEmpty(name) ? "txsk1" : name);
    }

    /// <summary>Fits the glow behind the frame again, centred on it whatever pivot the frame took from its target.</summary>
    public void ResetArea()
    {
        if (ImageBg?.GetComponent<SizeFite>() is not { } fit) return;
        if (ImageBg.Transform is RectTransform bg && fit.target is { } frame) bg.Pivot = frame.Pivot;
        fit.Refresh();
        if (ImageBg.Transform is RectTransform glow && fit.target is { } area)
            glow.LocalPosition += new Vector3((area.Pivot - new Vector2(0.5f)) * fit.offset, 0f);
    }

    /// <summary>Takes the hole's corners from the frame; rebuilds the mesh only when they moved.</summary>
    public void RefreshView()
    {
        Vector2 min = Vector2.Zero, max = Vector2.Zero;
        if (_target is not null && Exists(_target) && _target.GameObject.ActiveInHierarchy)
        {
            Rect bounds = RectTransformUtility.CalculateRelativeRectTransformBounds(RectTransform, _target);
            min = bounds.Min;
            max = bounds.Max;
        }
        if (Vector2.DistanceSquared(min, _targetMin) <= SameCornerSqr && Vector2.DistanceSquared(max, _targetMax) <= SameCornerSqr) return;
        _targetMin = min;
        _targetMax = max;
        SetVerticesDirty();
    }

    protected override void LateUpdate()
    {
        if (_source is not null && Exists(_source) && FitTo(_source)) ResetArea();
        RefreshView();
    }

    /// <summary>A frame over the whole rectangle with the hole left open.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Vector2 size = RectTransform.Rect.Size;
        float w = size.X / 2f, h = size.Y / 2f;
        Color c = Color;
        vh.AddVert(new Vector3(-w, -h, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(_targetMin.X, _targetMin.Y, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(_targetMax.X, _targetMin.Y, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(w, -h, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(_targetMax.X, _targetMax.Y, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(w, h, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(_targetMin.X, _targetMax.Y, 0f), c, Vector2.Zero);
        vh.AddVert(new Vector3(-w, h, 0f), c, Vector2.Zero);
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
        vh.AddTriangle(3, 2, 4);
        vh.AddTriangle(4, 5, 3);
        vh.AddTriangle(6, 7, 5);
        vh.AddTriangle(5, 4, 6);
        vh.AddTriangle(7, 6, 1);
        vh.AddTriangle(1, 0, 7);
    }

    /// <summary>The mask takes a touch unless it lands inside the highlighted frame.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
        => _targetArea is null || !RectTransformUtility.RectangleContainsScreenPoint(_targetArea, screenPoint, eventCamera);
}
