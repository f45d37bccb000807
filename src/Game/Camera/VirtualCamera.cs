using Hivefront.Engine.Core;
using ViewCamera = Hivefront.Engine.Rendering.Camera;

namespace Hivefront.Game.Cameras;

/// <summary>The lens a virtual camera gives the real one.</summary>
public struct LensSettings
{
    public float FieldOfView;
}

/// <summary>
/// A virtual camera: controls write its lens, and after they have run (late in the frame) the lens goes to the real
/// camera, on this object unless another is named.
/// </summary>
public class VirtualCamera : MonoBehaviour
{
    public LensSettings m_Lens = new() { FieldOfView = 50f };
    public ViewCamera? Target;

    protected override void Awake()
    {
        Target ??= GetComponent<ViewCamera>();
        if (Target is not null) m_Lens.FieldOfView = Target.FieldOfView;
    }

    protected override void LateUpdate()
    {
        if (Target is not null && Exists(Target)) Target.FieldOfView = m_Lens.FieldOfView;
    }
}

/// <summary>Copies the pinch-zoom camera's zoom into the virtual camera's field of view every frame.</summary>
public class PinchZoomLensHook : MonoBehaviour
{
    public VirtualCamera? _cam;
    public PinchZoomCamera? _pinchCamera;

    protected override void Start()
    {
        _cam ??= GetComponent<VirtualCamera>();
        if (_cam is not null && _pinchCamera is not null) _cam.m_Lens.FieldOfView = _pinchCamera.Zoom;
    }

    protected override void Update()
    {
        if (_cam is not null && _pinchCamera is not null) _cam.m_Lens.FieldOfView = _pinchCamera.currentZoom;
    }
}
