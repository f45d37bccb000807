using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>Keeps a rectangle over another one, the same size plus an offset (a frame behind a highlight).</summary>
public sealed class SizeFite : MonoBehaviour
{
    public RectTransform? target;
    public RectTransform? rtThis;
    public Vector2 offset;
    public bool isUpdate;

    protected override void Awake() => rtThis ??= Transform as RectTransform;

    protected override void Update()
    {
        if (isUpdate) Refresh();
    }

    public void Refresh()
    {
        rtThis ??= Transform as RectTransform;
        if (target is null || rtThis is null) return;
        rtThis.LocalPosition = target.LocalPosition;
        rtThis.SizeDelta = target.Rect.Size + offset;
    }
}
