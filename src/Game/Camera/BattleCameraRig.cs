using System.Numerics;
using Hivefront.Engine.Core;
using ViewCamera = Hivefront.Engine.Rendering.Camera;

namespace Hivefront.Game.Cameras;

/// <summary>
/// Puts the view controls on a battle scene: the scene's gestures (off at first: the battle starts with a unit card
/// selected, so touches place units), ground drag, two-finger zoom and turn and right-drag turn on the camera,
/// wheel zoom through the lens. The camera stays within a box over the lane.
/// </summary>
public static class BattleCameraRig
{
    /// <summary>Holds the levels' opening view (behind and above the player's base) too, so freeing the camera never jumps it.</summary>
    public static readonly Vector3 BoundsMin = new(-16f, 5f, -66f), BoundsMax = new(16f, 44f, 22f);

    public static TouchGestures Attach(ViewCamera camera)
    {
        var gesturesGo = new GameObject("TouchGestures");
        TouchGestures gestures = gesturesGo.AddComponent<TouchGestures>();
        gestures.Enabled = false;

        var ground = new GameObject("CameraGround");
        CameraScrollAndPitch drag = ground.AddComponent<CameraScrollAndPitch>();
        drag.cameraGo = camera.Transform;
        drag.Camera = camera;
        drag.Rotate = true;
        drag.BoundsMin = BoundsMin;
        drag.BoundsMax = BoundsMax;

        GameObject camGo = camera.GameObject;
        PinchZoomCamera zoom = camGo.AddComponent<PinchZoomCamera>();
        zoom.SetZoom(camera.FieldOfView);
        zoom.currentZoom = zoom.Zoom;
        camGo.AddComponent<VirtualCamera>();
        camGo.AddComponent<PinchZoomLensHook>()._pinchCamera = zoom;
        return gestures;
    }
}
