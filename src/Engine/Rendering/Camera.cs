using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>A perspective camera. The main camera is the first enabled one whose object is tagged "MainCamera".</summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
}
