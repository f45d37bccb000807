/*
 * Drives the camera components with scripted touches, mouse and wheel in a headless world and
 * checks where the camera ends up. Most tests build a Rig, press, step a frame so the press is
 * taken in, move, step again and compare positions. Expected positions come from Rig.Ground, which
 * needs nothing but the camera's ray and the plane y = 0, so the drag code isn't checked against
 * itself. The wheel and follower tests set up a GameWorld directly, because they work on other
 * components. Ground answers for the camera's present pose, so points to compare with later must
 * be taken before the gesture.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.UI;
using Hivefront.Game.Cameras;
using Plane = Hivefront.Engine.Rendering.Plane;
using Ray = Hivefront.Engine.Rendering.Ray;
using ViewCamera = Hivefront.Engine.Rendering.Camera;

namespace Hivefront.Game.Tests.Cameras;

public class CameraControlTests
{
    /// <summary>
    /// The middle of a 1920 by 1080 screen, in pixels. Finger positions are given as offsets from
    /// it, and a ray through it runs along the camera's forward axis.
    /// </summary>
    static readonly Vector2 Centre = new(960f, 540f);

    /// <summary>A camera rig over the ground plane y = 0 with the drag component and the scene's gestures.</summary>
    sealed class Rig : IDisposable
    {
        public readonly GameWorld World = new(0.02f);
        public readonly ViewCamera Camera;
        public readonly CameraScrollAndPitch Control;
        public readonly TouchGestures Gestures;

        /// <summary>
        /// The pose and the camera reference are set before the first step, so the components'
        /// first frame sees the final setup and no test has to spend a step on starting up.
        /// </summary>
        public Rig(Vector3 position, Vector3 euler)
        {
            var cam = new GameObject("Main Camera") { Tag = ViewCamera.MainCameraTag };
            Camera = cam.AddComponent<ViewCamera>();
            Camera.FieldOfView = 50f;
            cam.Transform.Position = position;
            cam.Transform.EulerAngles = euler;
            Gestures = new GameObject("Gestures").AddComponent<TouchGestures>();
            Control = new GameObject("Ground").AddComponent<CameraScrollAndPitch>();
            Control.cameraGo = cam.Transform;
            World.Host.Step();
        }

        public ScriptedInput Input => World.Host.Input;
        public Vector3 Position => Camera.Transform.Position;

        /// <summary>Where the ray through a screen point meets the ground, worked out here from the camera alone.</summary>
        public Vector3 Ground(Vector2 screen)
        {
            Ray ray = Camera.ScreenPointToRay(screen);
            // The plane test fails for a ray that runs level or upwards. Asserting it makes a
            // badly chosen finger position fail with its own message instead of yielding a
            // meaningless ground point.
            Assert.True(new Plane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out float enter), $"{screen} misses the ground");
            return ray.GetPoint(enter);
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Compares by distance, not per axis, and the limit itself already counts as a failure.
    /// Gesture results go through projection and back, so exact equality would trip over rounding.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void OneFingerDragsTheGroundAlongUnderIt()
    {
        using var rig = new Rig(new Vector3(0f, 12f, -14f), new Vector3(45f, 20f, 0f));
        Vector2 from = Centre + new Vector2(-100f, -60f), to = Centre + new Vector2(140f, 90f);
        Vector3 grabbed = rig.Ground(from);
        Vector3 start = rig.Position;
        // Shifting a camera without turning it shifts its ground points by the same amount. Moving
        // by the grabbed point minus the point now under the target pixel therefore brings the
        // grabbed point under that pixel.
        Vector3 expectedMove = grabbed - rig.Ground(to);

        rig.Input.TouchDown(0, from);
        rig.World.Host.Step();
        rig.Input.TouchMove(0, to);
        rig.World.Host.Step();

        Near(start + expectedMove, rig.Position);
        Near(grabbed, rig.Ground(to));
        // Both ground points have y = 0, so a drag may move the rig only horizontally.
        Assert.Equal(start.Y, rig.Position.Y, 4);

        // The mouse's left button is the same finger.
        rig.Input.TouchUp(0);
        rig.World.Host.Step();
        // The rig has moved since the first grab, so the point is measured again. The release had
        // a frame of its own, which makes the mouse press the start of a new drag.
        Vector3 grabbedAgain = rig.Ground(to);
        rig.Input.PressMouse(0, to);
        rig.World.Host.Step();
        rig.Input.MoveMouse(from);
        rig.World.Host.Step();
        Near(grabbedAgain, rig.Ground(from));
    }

    [Fact]
    public void SpreadingTwoFingersToTwiceTheirGroundDistanceMovesTheRigHalfwayToTheFirstFingersPoint()
    {
        // Looking straight down, screen distances are ground distances times a constant.
        using var rig = new Rig(new Vector3(3f, 10f, 2f), new Vector3(90f, 0f, 0f));
        rig.Control.Rotate = true;
        Vector3 p1 = rig.Ground(Centre - new Vector2(50f, 0f));
        rig.Input.TouchDown(0, Centre - new Vector2(50f, 0f));
        rig.Input.TouchDown(1, Centre + new Vector2(50f, 0f));
        rig.World.Host.Step();
        Vector3 start = rig.Position;
        // The fingers go from 100 pixels apart (-50 to 50) to 200 (-50 to 150), a factor of 2, so
        // the rig's distance to p1 halves and its height falls from 10 to 5. They stay on one
        // line, so there is nothing to turn although turning is on.
        rig.Input.TouchMove(1, Centre + new Vector2(150f, 0f));
        rig.World.Host.Step();

        Near(p1 + (start - p1) / 2f, rig.Position);
        Near(p1, rig.Ground(Centre - new Vector2(50f, 0f)));
    }

    [Fact]
    public void TurningTwoFingersTurnsTheRigSoTheGroundStaysUnderBoth()
    {
        using var rig = new Rig(new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f));
        // The first finger rests on the point straight below the camera, and the second makes a
        // quarter circle at an unchanged 120 pixels. The spread factor stays 1, so the height has
        // to stay 10 and just the heading may change.
        Vector2 f0 = Centre, f1 = Centre + new Vector2(120f, 0f), f1Turned = Centre + new Vector2(0f, 120f);
        Vector3 under1 = rig.Ground(f1);
        rig.Input.TouchDown(0, f0);
        rig.Input.TouchDown(1, f1);
        rig.World.Host.Step();
        rig.Input.TouchMove(1, f1Turned);
        rig.World.Host.Step();

        Near(under1, rig.Ground(f1Turned), 1e-2f);
        Assert.Equal(10f, rig.Position.Y, 3);

        // With turning off, the same gesture leaves the heading alone.
        using var still = new Rig(new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f));
        still.Control.Rotate = false;
        Quaternion heading = still.Camera.Transform.Rotation;
        still.Input.TouchDown(0, f0);
        still.Input.TouchDown(1, f1);
        still.World.Host.Step();
        still.Input.TouchMove(1, f1Turned);
        still.World.Host.Step();
        Assert.Equal(heading, still.Camera.Transform.Rotation);
    }

    /// <summary>
    /// The values are the second finger's offset from the first, in pixels, before and after the
    /// move. 2 to 300 is a factor of 150, and 20 to 0 is a factor of 0, by which the rig's distance
    /// can't be divided.
    /// </summary>
    [Theory]
    // A finger that jumps to more than ten times the spread in one frame.
    [InlineData(0f, 2f, 0f, 300f)]
    // Two fingers pinched onto one point.
    [InlineData(0f, 20f, 0f, 0f)]
    public void ASpreadOfZeroOrAboveTenTimesIsIgnored(float x1, float y1, float x1After, float y1After)
    {
        using var rig = new Rig(new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f));
        rig.Input.TouchDown(0, Centre);
        rig.Input.TouchDown(1, Centre + new Vector2(x1, y1));
        rig.World.Host.Step();
        Vector3 start = rig.Position;
        rig.Input.TouchMove(1, Centre + new Vector2(x1After, y1After));
        rig.World.Host.Step();
        Near(start, rig.Position);
    }

    [Fact]
    public void ADragAboveTheHorizonDoesNotMoveTheRig()
    {
        using var rig = new Rig(new Vector3(0f, 5f, 0f), new Vector3(10f, 0f, 0f));
        // With the camera tilted down by only 10 degrees, a pixel 520 above the centre looks over
        // the horizon. Its ray meets no ground, so there is no point to grab.
        Vector2 sky = new(960f, 1060f);
        rig.Input.TouchDown(0, sky);
        rig.World.Host.Step();
        rig.Input.TouchMove(0, sky - new Vector2(200f, 0f));
        rig.World.Host.Step();
        Near(new Vector3(0f, 5f, 0f), rig.Position);
    }

    [Fact]
    public void ARightButtonDragTurnsTheViewAboutTheGroundPointAtTheCentre()
    {
        using var rig = new Rig(new Vector3(0f, 12f, -14f), new Vector3(45f, 0f, 0f));
        Vector3 centre = rig.Ground(Centre);
        Vector3 start = rig.Position;
        rig.Input.MoveMouse(Centre);
        rig.Input.PressMouse(1);
        rig.World.Host.Step();
        rig.Input.MoveMouse(Centre + new Vector2(360f, 0f));
        rig.World.Host.Step();

        Near(centre, rig.Ground(Centre));
        // Drops the height, so that the angle is measured purely about the vertical axis.
        static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
        // The expected angle is taken from the component's own setting, so the test follows a
        // change of it. An angle between two directions can't exceed 180 degrees, so 360 pixels
        // must stay below a half turn.
        float turned = CameraScrollAndPitch.SignedAngle(Flat(start - centre), Flat(rig.Position - centre), Vector3.UnitY);
        Assert.Equal(360f * rig.Control.TurnDegreesPerPixel, turned, 2);
    }

    [Fact]
    public void NothingMovesWhileTheGesturesAreOffOrForAFingerThatWentDownOnTheInterface()
    {
        using var rig = new Rig(new Vector3(0f, 10f, 0f), new Vector3(90f, 0f, 0f));
        Canvas canvas = CanvasFactory.Create("Canvas");
        RectTransform button = CanvasFactory.CreateRect("Button", canvas.Transform, new Vector2(200f, 200f));
        // The image gives the 200 by 200 rectangle something for a press to hit; it covers the
        // screen's centre, where the first finger goes down.
        button.GameObject.AddComponent<Image>();
        Vector3 start = rig.Position;

        rig.Input.TouchDown(0, Centre);
        rig.World.Host.Step();
        // The finger ends 200 pixels outside the button, yet the drag is still refused: what
        // counts is where it went down.
        rig.Input.TouchMove(0, Centre + new Vector2(300f, 0f));
        rig.World.Host.Step();
        Near(start, rig.Position);
        rig.Input.TouchUp(0);
        rig.World.Host.Step();

        rig.Gestures.Enabled = false;
        // This press lies well off the button, so the disabled gestures alone must hold the rig
        // still.
        rig.Input.TouchDown(0, Centre + new Vector2(400f, 300f));
        rig.World.Host.Step();
        rig.Input.TouchMove(0, Centre + new Vector2(200f, 300f));
        rig.World.Host.Step();
        Near(start, rig.Position);

        // Turned back on mid-drag, that finger still belongs to what it was doing.
        rig.Gestures.Enabled = true;
        rig.World.Host.Step();
        rig.Input.TouchMove(0, Centre + new Vector2(0f, 300f));
        rig.World.Host.Step();
        Near(start, rig.Position);
    }

    [Fact]
    public void TheWheelZoomsTheLensSmoothlyOnRealTimeWithinItsLimits()
    {
        using var world = new GameWorld(0.02f);
        new GameObject("Gestures").AddComponent<TouchGestures>();
        var camGo = new GameObject("Main Camera") { Tag = ViewCamera.MainCameraTag };
        ViewCamera cam = camGo.AddComponent<ViewCamera>();
        cam.FieldOfView = 50f;
        VirtualCamera virtualCam = camGo.AddComponent<VirtualCamera>();
        PinchZoomCamera zoom = new GameObject("Zoom").AddComponent<PinchZoomCamera>();
        PinchZoomLensHook hook = camGo.AddComponent<PinchZoomLensHook>();
        hook._pinchCamera = zoom;
        world.Host.Step();
        Assert.Equal(50f, virtualCam.m_Lens.FieldOfView);

        // Stopping game time shows that the smoothing runs on real time: the lens has to keep
        // moving at scale 0.
        Time.TimeScale = 0f;
        world.Host.Input.Scroll(2f);
        world.Host.Step();
        // Two notches at a factor of 0.9 each give 0.81, so the goal is 40.5. Zoom holds that goal
        // at once, while currentZoom is still on its way after a single frame.
        Assert.Equal(50f * 0.81f, zoom.Zoom, 3);
        Assert.InRange(zoom.currentZoom, 40.5f + 0.1f, 50f - 0.1f);
        Assert.Equal(zoom.currentZoom, virtualCam.m_Lens.FieldOfView);
        Assert.Equal(zoom.currentZoom, cam.FieldOfView);
        world.Host.Step(60);
        Assert.Equal(40.5f, cam.FieldOfView, 2);

        // Forty notches outwards go far past the upper limit, so the goal must stop exactly at
        // MaxZoom.
        world.Host.Input.Scroll(-40f);
        world.Host.Step(60);
        Assert.Equal(zoom.MaxZoom, zoom.Zoom);
        Assert.Equal(zoom.MaxZoom, cam.FieldOfView, 2);
        // The time scale is static and would carry over into whatever runs next, so it is put
        // back.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void TheFollowerClosesAShareOfTheGapEachPhysicsStep()
    {
        using var world = new GameWorld(0.02f);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 10f);
        FollowCamera all = new GameObject("All").AddComponent<FollowCamera>();
        FollowCamera onlyZ = new GameObject("OnlyZ").AddComponent<FollowCamera>();
        all.followTarget = onlyZ.followTarget = target.Transform;
        onlyZ.onlyZ = true;
        world.Host.Step();
        // The first step records the gap between target and follower; later steps keep that gap
        // instead of closing in on the target itself.
        Assert.Equal(new Vector3(0f, 0f, 10f), all._offset);

        target.Transform.Position = new Vector3(10f, 10f, 20f);
        world.Host.Step();
        // One step of 0.02 s at smoothing 5 closes a tenth of the gap.
        Near(new Vector3(1f, 1f, 1f), all.Transform.Position);
        // The target moved by 10 on each axis, so the wanted position is (10, 10, 10) and a tenth
        // of it is 1 per axis. With onlyZ set, x and y stay at 0.
        Near(new Vector3(0f, 0f, 1f), onlyZ.Transform.Position);
    }
}
