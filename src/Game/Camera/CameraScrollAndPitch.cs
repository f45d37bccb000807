using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Plane = Hivefront.Engine.Rendering.Plane;
using Touch = Hivefront.Engine.Input.Touch;
using TouchPhase = Hivefront.Engine.Input.TouchPhase;
using ViewCamera = Hivefront.Engine.Rendering.Camera;

namespace Hivefront.Game.Cameras;

/// <summary>
/// Moves the camera rig over the ground plane through this object: one finger (or the left mouse button) drags
/// the ground along under it, two fingers zoom toward the point under the first and, with <see cref="Rotate"/>,
/// turn around it. With a mouse, dragging with the right button turns the view around the ground point at the
/// screen's centre. It reads the scene's <see cref="TouchGestures"/> and stands still while that is off.
/// </summary>
public class CameraScrollAndPitch : MonoBehaviour
{
    /// <summary>A spread or pinch beyond this in one frame is a finger that jumped.</summary>
    public const float MaxZoomStep = 10f;

    public Transform? cameraGo;
    public bool Rotate = true;
    public Plane Plane;
    public ViewCamera? Camera;
    /// <summary>Degrees of turn per pixel of right-button drag.</summary>
    public float TurnDegreesPerPixel = 0.25f;
    /// <summary>When set, the rig is kept inside these bounds (world space) after every move.</summary>
    public Vector3? BoundsMin, BoundsMax;

    protected override void Update()
    {
        TouchGestures? gestures = TouchGestures.Current;
        Transform? rig = cameraGo;
        ViewCamera? cam = Camera ?? ViewCamera.Main;
        if (gestures is null || rig is null || cam is null) return;
        Plane = new Plane(Transform.Up, Transform.Position);

        int count = gestures.TouchCount;
        if (count >= 1)
        {
            Touch t0 = gestures.GetTouch(0);
            if (t0.Phase == TouchPhase.Moved && t0.DeltaPosition != Vector2.Zero)
            {
                bool hitBefore = PlanePoint(cam, t0.Position - t0.DeltaPosition, out Vector3 before);
                bool hitNow = PlanePoint(cam, t0.Position, out Vector3 now);
                if (hitBefore && hitNow) rig.Translate(before - now, Space.World);
            }
        }
        if (count >= 2) PinchAndTurn(rig, cam, gestures.GetTouch(0), gestures.GetTouch(1));

        Vector2 turn = gestures.TurnDrag;
        if (turn.X != 0f && PlanePoint(cam, new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f), out Vector3 centre))
            rig.RotateAround(centre, Plane.Normal, turn.X * TurnDegreesPerPixel);

        if (BoundsMin is { } lo && BoundsMax is { } hi) rig.Position = Vector3.Clamp(rig.Position, lo, hi);
    }

    void PinchAndTurn(Transform rig, ViewCamera cam, Touch f0, Touch f1)
    {
        PlanePoint(cam, f0.Position, out Vector3 p1);
        PlanePoint(cam, f1.Position, out Vector3 p2);
        PlanePoint(cam, f0.Position - f0.DeltaPosition, out Vector3 q1);
        PlanePoint(cam, f1.Position - f1.DeltaPosition, out Vector3 q2);
        float before = Vector3.Distance(q1, q2);
        float zoom = before > 0f ? Vector3.Distance(p1, p2) / before : 0f;
        if (zoom == 0f || zoom > MaxZoomStep || float.IsNaN(zoom)) return;
        rig.Position = p1 + (rig.Position - p1) / zoom;
        if (Rotate && q2 != p2)
            rig.RotateAround(p1, Plane.Normal, SignedAngle(p2 - p1, q2 - q1, Plane.Normal));
    }

    /// <summary>The plane point under a screen point; false (and zero) when the ray misses the plane.</summary>
    public bool PlanePoint(ViewCamera cam, Vector2 screen, out Vector3 point)
    {
        Ray ray = cam.ScreenPointToRay(screen);
        if (Plane.Raycast(ray, out float enter))
        {
            point = ray.GetPoint(enter);
            return true;
        }
        point = Vector3.Zero;
        return false;
    }

    /// <summary>The angle in degrees that turns <paramref name="from"/> onto <paramref name="to"/> about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float lengths = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (lengths < 1e-12f) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / lengths, -1f, 1f)) * Mathf.Rad2Deg;
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }
}
