using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>Slides a scroll view linearly until an item sits in the middle of its viewport.</summary>
public sealed class ScrollRectAutoSlide : MonoBehaviour
{
    public ScrollRect? worldMap;
    public Vector2 _newPosition;
    public Vector2 _startPosition;
    public bool _isSlide;
    public float _ratio;
    public float _limitTime = 2f;
    public float _currentTime;
    public Action? _slideDoneCb;

    public void SlideToItem(RectTransform item, float time, Action? slideDoneCb)
    {
        if (worldMap?.Content is not { } content) return;
        var viewport = worldMap.Viewport ?? (RectTransform)worldMap.Transform;
        _limitTime = time;
        _startPosition = worldMap.NormalizedPosition;
        Vector3 t = worldMap.Transform.InverseTransformPoint(WorldCentre(item));
        Vector3 v = worldMap.Transform.InverseTransformPoint(WorldCentre(viewport));
        Vector2 c = content.Rect.Size, w = viewport.Rect.Size;
        _newPosition = new Vector2(Towards(_startPosition.X, v.X - t.X, c.X - w.X), Towards(_startPosition.Y, v.Y - t.Y, c.Y - w.Y));
        _isSlide = true;
        _slideDoneCb = slideDoneCb;
    }

    /// <summary>
    /// The normalized position along one axis that moves the content by <paramref name="gap"/>; an axis along which
    /// the content is no larger than the view cannot scroll and keeps its position.
    /// </summary>
    static float Towards(float current, float gap, float range) => range > 0f ? Mathf.Clamp01(current - gap / range) : current;

    /// <summary>The centre of a rectangle in world space, whatever its pivot.</summary>
    static Vector3 WorldCentre(RectTransform r)
    {
        Vector2 shift = (new Vector2(0.5f) - r.Pivot) * r.Rect.Size;
        Vector3 local = r.LocalPosition + new Vector3(shift, 0f);
        return r.Parent is { } parent ? parent.TransformPoint(local) : local;
    }

    protected override void Update()
    {
        if (!_isSlide || worldMap is null) return;
        _currentTime += Time.DeltaTime;
        _ratio = _currentTime / _limitTime;
        if (_currentTime >= _limitTime)
        {
            _isSlide = false;
            _ratio = 1f;
            _currentTime = 0f;
            _slideDoneCb?.Invoke();
        }
        worldMap.NormalizedPosition = _startPosition + (_newPosition - _startPosition) * Mathf.Clamp01(_ratio);
    }
}
