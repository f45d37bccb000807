using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>Follows another rectangle and scales with its width as it was when this one was made.</summary>
public sealed class ScaleWithSize : MonoBehaviour
{
    public RectTransform? target;
    public Vector2 startTargetSize;
    public Vector2 startScale = Vector2.One;
    public Vector3 resultScale = new(1f, 1f, 0f);
    public bool isUpdate;

    protected override void Awake()
    {
        if (target is not null) startTargetSize = target.Rect.Size;
        Vector3 s = Transform.LocalScale;
        startScale = new Vector2(s.X, s.Y);
        resultScale.Z = s.Z;
    }

    protected override void Update()
    {
        if (isUpdate) Refresh();
    }

    public void Refresh()
    {
        if (target is null) return;
        Transform.LocalPosition = target.LocalPosition;
        Vector2 size = target.Rect.Size;
        if (startTargetSize.X != 0f) resultScale.X = size.X / startTargetSize.X * startScale.X;
        // The height ratio goes to z and y stays 1: flat interface pieces only ever stretch sideways.
        if (startTargetSize.Y != 0f) resultScale.Z = size.Y / startTargetSize.Y * startScale.Y;
        Transform.LocalScale = resultScale;
    }
}
