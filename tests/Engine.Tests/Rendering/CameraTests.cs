/*
 * Checks the mapping between world, viewport and screen space, the rays cast from pixels, the
 * choice of main camera, plane raycasts and box-against-frustum tests. A camera test first
 * constructs a HeadlessHost, which starts a fresh world and sets the screen size that the aspect
 * ratio is read from, and only then builds its camera. Expected values come from plain
 * trigonometry on the field of view and from the transform's axes, so the camera's matrices are
 * compared with an independent calculation. Results go through a distance tolerance because they
 * pass through single-precision matrices.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;
using Plane = Hivefront.Engine.Rendering.Plane;

namespace Hivefront.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Needs a live host, because the camera registers itself in the current world. The tag is set
    /// before the component is added, so the camera already carries it when it registers. The
    /// position is set before LookAt, since the rotation depends on where the camera stands.
    /// </summary>
    static Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov = 60f, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("Camera") { Tag = tag };
        Camera cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// Compares by the length of the difference, so the tolerance bounds the error of all three
    /// components together. Callers loosen it to 1e-2 for pixel values, which are hundreds of times
    /// larger than viewport fractions.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Projection_puts_plus_x_right_and_plus_y_up_with_the_origin_bottom_left()
    {
        _ = new HeadlessHost(width: 1000, height: 500);
        Camera cam = MakeCamera(Vector3.Zero, Vector3.UnitZ, fov: 90f);
        // At depth 10 with a 90° vertical field the view spans y ±10 and x ±20 (aspect 2).
        Near(new Vector3(500, 250, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        // The top right corner: x = 20 is the full half-width, so (20/20 + 1)/2 × 1000 = 1000, and
        // y = 10 gives (10/10 + 1)/2 × 500 = 500. Z passes through as the depth in world units,
        // not as a normalised depth value.
        Near(new Vector3(1000, 500, 10), cam.WorldToScreenPoint(new Vector3(20, 10, 10)));
        Near(new Vector3(0, 0, 10), cam.WorldToScreenPoint(new Vector3(-20, -10, 10)));
        // Halfway to the right edge: (10/20 + 1)/2 = 0.75, which is 750 pixels of 1000 here and
        // the bare fraction in the viewport check below.
        Near(new Vector3(750, 250, 10), cam.WorldToScreenPoint(new Vector3(10, 0, 10)));
        Near(new Vector3(0.75f, 0.5f, 10), cam.WorldToViewportPoint(new Vector3(10, 0, 10)), 1e-5f);
    }

    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { new Vector3(0, 12, -17), new Vector3(0, 0, 5) },
        { new Vector3(5, 3, 2), new Vector3(-4, 0, 9) },
        { new Vector3(-3, 20, 0), new Vector3(-3, 0, 0.5f) },
    };

    /// <summary>
    /// Runs each pose through world to screen and back, and through the viewport, so an error that
    /// affects just one direction shows up as a mismatch. The third pose looks almost straight
    /// down, where the view direction is nearly parallel to the up axis.
    /// </summary>
    [Theory]
    [MemberData(nameof(Poses))]
    public void World_to_screen_and_back_returns_the_same_point(Vector3 position, Vector3 target)
    {
        _ = new HeadlessHost(width: 1280, height: 720);
        Camera cam = MakeCamera(position, target);
        Vector3[] points = { target, new(1, 0, 1), new(-4, 2, 8), new(3.5f, 0.5f, 12) };
        foreach (Vector3 p in points)
        {
            Vector3 s = cam.WorldToScreenPoint(p);
            // A point behind the camera would also project to some pixel, so the round trip means
            // something only for positive depth.
            Assert.True(s.Z > 0, $"{p} should be in front of the camera");
            Near(p, cam.ScreenToWorldPoint(s), 2e-3f);
            Vector3 v = cam.WorldToViewportPoint(p);
            Near(s, cam.ViewportToScreenPoint(v), 1e-2f);
            Near(v, cam.ScreenToViewportPoint(s), 1e-5f);
            // Depth is the offset projected on the forward axis, not the straight-line distance,
            // so points on a plane parallel to the screen share one Z.
            Assert.Equal(Vector3.Dot(p - position, cam.Transform.Forward), s.Z, 3);
        }
    }

    [Fact]
    public void Viewport_corners_are_the_corners_of_the_view_at_that_depth()
    {
        _ = new HeadlessHost(width: 1600, height: 900);
        Camera cam = MakeCamera(new Vector3(2, 8, -6), new Vector3(0, 0, 4), fov: 50f);
        Transform t = cam.Transform;
        // The field of view is the full vertical angle, so half of 50° gives the half-height: 7 ×
        // tan 25° ≈ 3.26, and the half-width is that times 16/9, about 5.80.
        float d = 7f, halfH = d * MathF.Tan(25f * Mathf.Deg2Rad), halfW = halfH * 1600f / 900f;
        Vector3 centre = t.Position + t.Forward * d;
        foreach ((float vx, float vy) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f), (0.5f, 0.5f) })
        {
            // Maps a viewport coordinate from 0..1 to -1..1 before scaling: 0 becomes the left or
            // bottom edge, 0.5 the centre and 1 the right or top edge.
            Vector3 expected = centre + t.Right * ((vx * 2 - 1) * halfW) + t.Up * ((vy * 2 - 1) * halfH);
            Vector3 world = cam.ViewportToWorldPoint(new Vector3(vx, vy, d));
            Near(expected, world);
            Near(new Vector3(vx, vy, d), cam.WorldToViewportPoint(world));
        }
    }

    [Fact]
    public void Ray_through_a_pixel_hits_the_ground_point_seen_there()
    {
        _ = new HeadlessHost(width: 1280, height: 720);
        Camera cam = MakeCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);

        // The middle pixel of 1280 by 720 looks along the forward axis, and the camera was aimed
        // at the origin, so this ray must meet the ground there.
        Ray centre = cam.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(ground.Raycast(centre, out float enter));
        Near(Vector3.Zero, centre.GetPoint(enter));
        Assert.Equal(1f, centre.Direction.Length(), 4);
        // The ray starts on the near plane rather than at the camera's position, so distances
        // along it are measured from there.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(centre.Origin - cam.Transform.Position, cam.Transform.Forward), 4);

        var target = new Vector3(3, 0, 4);
        Vector3 pixel = cam.WorldToScreenPoint(target);
        Assert.True(pixel.X > 640, "a point at +X must be on the right half of the screen");
        Ray ray = cam.ScreenPointToRay(pixel);
        Assert.True(ground.Raycast(ray, out enter));
        Near(target, ray.GetPoint(enter));
    }

    [Fact]
    public void Aspect_follows_the_screen_unless_set()
    {
        _ = new HeadlessHost(width: 800, height: 600);
        Camera cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(800f / 600f, cam.Aspect, 5);
        // The camera is not touched here: its aspect must be worked out again from the new size,
        // and the projection with it, which the centre point at (960, 540) confirms.
        Screen.SetSize(1920, 1080);
        Assert.Equal(1920f / 1080f, cam.Aspect, 5);
        Near(new Vector3(960, 540, 5), cam.WorldToScreenPoint(new Vector3(0, 0, 5)));
        // An explicit value overrides the screen until ResetAspect hands control back to it.
        cam.Aspect = 1f;
        Assert.Equal(1f, cam.Aspect);
        cam.ResetAspect();
        Assert.Equal(1920f / 1080f, cam.Aspect, 5);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_camera_tagged_main_and_is_refreshed_when_it_goes()
    {
        var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        Camera untagged = MakeCamera(Vector3.Zero, Vector3.UnitZ, tag: GameObject.Untagged);
        Assert.Null(Camera.Main);
        Assert.Same(untagged, Assert.Single(Camera.AllCameras));

        Camera first = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Camera second = MakeCamera(Vector3.One, Vector3.UnitZ);
        Assert.Same(first, Camera.Main);
        Assert.Equal(3, Camera.AllCamerasCount);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Returning does not give the first camera its old place back; the second stays main until
        // it leaves in its turn.
        first.Enabled = true;
        Assert.Same(second, Camera.Main);

        second.GameObject.SetActive(false);
        Assert.Same(first, Camera.Main);
        second.GameObject.SetActive(true);

        // The check follows a step of the host, so the destroyed camera has to be gone by the end
        // of that frame.
        EngineObject.Destroy(first.GameObject);
        host.Step();
        Assert.Same(second, Camera.Main);

        // The tag is changed on a live, enabled camera, so Main must notice a new tag as well as
        // cameras coming and going.
        second.GameObject.Tag = GameObject.Untagged;
        Assert.Null(Camera.Main);

        _ = new HeadlessHost();
        Assert.Null(Camera.Main);
        Assert.Empty(Camera.AllCameras);
    }

    [Fact]
    public void Plane_raycast_reports_hits_in_front_misses_behind_and_parallel_rays()
    {
        // The plane lies at y = 2 and the rays start at y = 5, so the signed distance along a
        // downward ray is 3.
        var plane = new Plane(Vector3.UnitY, new Vector3(0, 2, 0));
        Assert.True(plane.Raycast(new Ray(new Vector3(1, 5, 1), -Vector3.UnitY), out float enter));
        Assert.Equal(3f, enter, 5);

        // A miss behind the origin still reports its negative distance, while a parallel ray
        // reports 0. Callers must therefore test the returned bool and not the distance alone.
        Assert.False(plane.Raycast(new Ray(new Vector3(1, 5, 1), Vector3.UnitY), out enter));
        Assert.Equal(-3f, enter, 5);

        Assert.False(plane.Raycast(new Ray(new Vector3(1, 5, 1), Vector3.UnitX), out enter));
        Assert.Equal(0f, enter);

        Assert.Equal(3f, plane.GetDistanceToPoint(new Vector3(7, 5, -2)), 5);
        Assert.Equal(new Vector3(7, 2, -2), plane.ClosestPointOnPlane(new Vector3(7, 5, -2)));
    }
}

public class FrustumTests
{
    [Fact]
    public void Boxes_in_view_or_straddling_an_edge_pass_and_boxes_outside_do_not()
    {
        _ = new HeadlessHost(width: 1280, height: 720);
        var go = new GameObject("Camera");
        Camera cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 100f;
        // With the default rotation the camera looks along +Z, so depth is z + 10 and the far
        // plane at 100 lies at z = 90.
        go.Transform.Position = new Vector3(0, 0, -10);
        Frustum f = Frustum.FromCamera(cam);

        Vector3 one = Vector3.One;
        Assert.True(f.Intersects(new Bounds(Vector3.Zero, one)));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -15), one)), "behind the camera");
        // Centred at 89.5 with size 2, the box spans z from 88.5 to 90.5 and so crosses the far
        // plane at 90.
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 89.5f), one * 2)), "straddles the far plane");
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 120), one)), "beyond the far plane");

        // At 10 in front the view is ±5.77 high and ±10.26 wide.
        Assert.False(f.Intersects(new Bounds(new Vector3(12, 0, 0), one)), "right of the view");
        Assert.False(f.Intersects(new Bounds(new Vector3(-12, 0, 0), one)), "left of the view");
        // This box spans x from 10 to 11, on both sides of the edge at 10.26. The rejected box at
        // 12 starts at 11.5, outside even at its deeper back face.
        Assert.True(f.Intersects(new Bounds(new Vector3(10.5f, 0, 0), one)), "straddles the right edge");
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 7, 0), one)), "above the view");
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 6, 0), one)), "straddles the top edge");
    }
}
