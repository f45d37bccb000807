using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis (+Z), with +X to the right and +Y up on screen.
/// The main camera is the first enabled one whose object is tagged "MainCamera".
/// Screen points are pixels with the origin at the bottom-left; viewport points run 0..1 over the screen; in both,
/// z is the distance in front of the camera along its forward axis.
/// </summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    float? _aspect;

    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Draw order among several cameras: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera draws, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>Width over height: the screen's, unless set.</summary>
    public float Aspect
    {
        get => _aspect ?? (float)Screen.Width / Screen.Height;
        set => _aspect = value;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The first enabled, active camera tagged "MainCamera", or null. Cached until cameras come or go.</summary>
    public static Camera? Main
    {
        get
        {
            RenderRegistry r = World.Current.Rendering;
            Camera? m = r.mainCamera;
            if (m is not null && r.mainCameraVersion == r.CameraVersion && m.IsActiveAndEnabled && m.GameObject.Tag == MainCameraTag)
                return m;
            r.mainCamera = null;
            IReadOnlyList<Camera> all = r.Cameras;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].GameObject.Tag == MainCameraTag)
                {
                    r.mainCamera = all[i];
                    break;
                }
            }
            r.mainCameraVersion = r.CameraVersion;
            return r.mainCamera;
        }
    }

    /// <summary>Every enabled, active camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => World.Current.Rendering.Cameras;
    public static int AllCamerasCount => World.Current.Rendering.Cameras.Count;

    // ----- matrices (row vectors: p' = p * M, as System.Numerics writes them) -----

    /// <summary>From camera space (x right, y up, z forward) to world space; the object's scale is ignored.</summary>
    public Matrix4x4 CameraToWorldMatrix
        => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>The view matrix: from world space to camera space.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Matrix4x4.Invert(CameraToWorldMatrix, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>
    /// From camera space to clip space, with OpenGL's depth range (-1 at the near plane, 1 at the far one) and
    /// w = the distance in front. Camera +X lands at the right of the screen, so a backend whose own convention is
    /// right-handed must cull the other face.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float f = 1f / MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
            float n = NearClipPlane, far = FarClipPlane;
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + n) / (far - n), 1,
                0, 0, -2f * far * n / (far - n), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    // ----- conversions -----

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 cam = Vector3.Transform(world, WorldToCameraMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(cam, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-7f ? 1e-7f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, cam.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>The world point seen at the viewport point, <c>viewport.Z</c> in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = MathF.Tan(FieldOfView * Mathf.Deg2Rad * 0.5f);
        float z = viewport.Z;
        var cam = new Vector3((viewport.X * 2f - 1f) * t * Aspect * z, (viewport.Y * 2f - 1f) * t * z, z);
        return Vector3.Transform(cam, CameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through the viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        Vector3 far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 1f + NearClipPlane));
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through the screen pixel (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    internal override void EngineEnable() => World.Current.Rendering.Add(this);
    internal override void EngineDisable() => World.Current.Rendering.Remove(this);
}
