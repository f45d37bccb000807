/*
 * Renders a scene of coloured cubes and reads the finished frames back to compare drawn pixels
 * with the camera's projection. Run loads the scene, which calls Build, then hooks the renderer's
 * FrameDrawn event and lets the host draw a few frames. Check measures the fixed markers once, on
 * the second frame, while CheckRebuilt and Recolour alternate over successive frames on one mesh
 * held in s_rebuilt. Problems collect in a shared failure list, so one bad marker doesn't hide the
 * next, and the list decides the exit code.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Raylib;
using Hivefront.Engine.Rendering;
using Raylib_cs;
using Camera = Hivefront.Engine.Rendering.Camera;
using Color = Hivefront.Engine.Core.Color;
using Material = Hivefront.Engine.Rendering.Material;
using Mesh = Hivefront.Engine.Rendering.Mesh;

namespace Hivefront.Desktop;

/// <summary>
/// Draws small unlit markers at known world points and checks that each one shows up on screen where
/// <see cref="Camera.WorldToScreenPoint"/> says it should: the renderer and the camera maths agree, and +X is on the
/// right of the screen.
/// </summary>
public static class RenderCheck
{
    public const string SceneName = "RenderCheck";
    /// <summary>
    /// Allowed distance between a marker's pixel centroid and its projected centre. It can't be
    /// zero, since edge pixels are counted whole and perspective shifts a cube's visible centroid
    /// slightly.
    /// </summary>
    const float TolerancePixels = 2.5f;

    sealed record Marker(string Name, Vector3 Position, Color Color);

    /// <summary>
    /// Check finds a marker purely by colour, across the whole frame, so these colours and the
    /// rebuilt mesh's must stay further apart than Near tolerates. Red and orange, for instance,
    /// differ only in green: 0 to 59 passes as 0, 68 to 187 passes as 0.5. Run also looks up "red
    /// +X" and "green -X" by name.
    /// </summary>
    static readonly Marker[] s_markers =
    {
        new("red +X", new Vector3(5f, 0.25f, 8f), new Color(1, 0, 0)),
        new("green -X", new Vector3(-5f, 0.25f, 8f), new Color(0, 1, 0)),
        new("blue up and far", new Vector3(0f, 3f, 14f), new Color(0, 0, 1)),
        new("yellow near right", new Vector3(2f, 1f, 0f), new Color(1, 1, 0)),
    };

    // A built mesh recoloured between frames: the first change takes the re-upload path, the second the in-place
    // update of a mesh that keeps changing.
    static readonly Color[] s_rebuiltColours = { new(1, 0, 1), new(0, 1, 1), new(1, 0.5f, 0) };
    static readonly Vector3 s_rebuiltAt = new(-2f, 2f, 4f);
    /// <summary>
    /// Set by Build when the scene loads, which has to happen before the frame handler recolours
    /// it.
    /// </summary>
    static Mesh? s_rebuilt;

    /// <summary>
    /// Returns 0 when no failure was recorded and 1 otherwise.
    /// </summary>
    public static int Run(RaylibHost host, TextWriter output)
    {
        SceneManager.Register(SceneName, _ => Build());
        SceneManager.LoadSceneImmediate(SceneName);
        var failures = new List<string>();
        var found = new Dictionary<string, Vector2>();
        int frame = 0, checkedFrames = 0;
        void OnFrame()
        {
            frame++;
            if (frame == 2) Check(failures, found, output);
            // Frame 1 is left unchecked, and with three colours frames 2, 3 and 4 test indices 0,
            // 1 and 2; frame 5 falls out here.
            if (frame < 2 || frame - 2 >= s_rebuiltColours.Length) return;
            CheckRebuilt(failures, s_rebuiltColours[frame - 2], output);
            checkedFrames++;
            // The new colour is set only after the current one was read, so it shows in the next
            // frame: frame 2 checks index 0 and sets index 1. After the last colour there is
            // nothing left to set.
            if (frame - 1 < s_rebuiltColours.Length) Recolour(s_rebuilt!, s_rebuiltColours[frame - 1]);
        }
        host.Renderer.FrameDrawn += OnFrame;
        // With three colours this asks for 5 frames: one unchecked, three checked and one spare.
        host.Run(maxFrames: 1 + s_rebuiltColours.Length + 1);
        host.Renderer.FrameDrawn -= OnFrame;
        // Guards against passing without having tested each colour, should the host stop early.
        if (checkedFrames < s_rebuiltColours.Length) failures.Add("not enough frames were drawn");
        // Compared only if both markers were found; a missing one has already been reported by
        // Check. Equal x counts as a failure too.
        if (found.TryGetValue("red +X", out Vector2 red) && found.TryGetValue("green -X", out Vector2 green) && red.X <= green.X)
            failures.Add($"+X is not on the right: the +X marker is at x={red.X:0.0}, the -X one at x={green.X:0.0}");
        foreach (string f in failures) output.WriteLine($"check-render: FAIL: {f}");
        output.WriteLine(failures.Count == 0 ? "check-render: all markers are where the camera maths puts them." : $"check-render: {failures.Count} problem(s).");
        return failures.Count == 0 ? 0 : 1;
    }

    static void Build()
    {
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera cam = camGo.AddComponent<Camera>();
        cam.BackgroundColor = Color.Black;
        cam.FieldOfView = 60f;
        camGo.Transform.Position = new Vector3(0f, 5f, -10f);
        camGo.Transform.LookAt(new Vector3(0f, 0f, 5f));
        foreach (Marker m in s_markers)
        {
            GameObject go = Primitives.Create(PrimitiveType.Cube, m.Name);
            go.Transform.Position = m.Position;
            go.Transform.LocalScale = new Vector3(0.5f);
            go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(m.Color) { Unlit = true };
        }
        var b = new MeshBuilder();
        // The box is built around the origin and placed by its object's transform, so s_rebuiltAt
        // is its centre and the point CheckRebuilt samples.
        b.AddBox(Vector3.Zero, new Vector3(0.5f), s_rebuiltColours[0]);
        s_rebuilt = b.ToMesh("Rebuilt");
        var rebuilt = new GameObject("rebuilt");
        rebuilt.Transform.Position = s_rebuiltAt;
        rebuilt.AddComponent<MeshFilter>().Mesh = s_rebuilt;
        // White and unlit, so that the vertex colours reach the screen unchanged.
        rebuilt.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White) { Unlit = true };
    }

    static void Recolour(Mesh mesh, Color c)
    {
        var colours = new Color[mesh.VertexCount];
        Array.Fill(colours, c);
        // Assigns a whole new array, one entry per vertex, rather than editing colours in place.
        mesh.Colors = colours;
    }

    static unsafe void CheckRebuilt(List<string> failures, Color wanted, TextWriter output)
    {
        Vector3 s = Camera.Main!.WorldToScreenPoint(s_rebuiltAt);
        Image image = Raylib.LoadImageFromScreen();
        // Samples the single pixel at the mesh's projected centre. Screen y counts from the bottom
        // and image rows from the top, so in a 720-row image y = 100.4 reads row 619.
        Raylib_cs.Color c = Raylib.GetImageColor(image, (int)s.X, image.Height - 1 - (int)s.Y);
        Raylib.UnloadImage(image);
        bool ok = Near(c.R, wanted.R) && Near(c.G, wanted.G) && Near(c.B, wanted.B);
        output.WriteLine($"check-render: rebuilt mesh: wanted {Convert(wanted)}, drawn {c.R},{c.G},{c.B}{(ok ? "" : " (stale upload?)")}");
        if (!ok) failures.Add($"a changed mesh was drawn with old data: wanted {Convert(wanted)}, drawn {c.R},{c.G},{c.B}");
    }

    static string Convert(Color c) => $"{(int)(c.R * 255)},{(int)(c.G * 255)},{(int)(c.B * 255)}";

    /// <summary>
    /// Averages the positions of the pixels matching each marker's colour and stores that centre in
    /// found, in bottom-up screen coordinates, for Run's left-right test. A marker with no matching
    /// pixel gets a failure and no entry.
    /// </summary>
    static unsafe void Check(List<string> failures, Dictionary<string, Vector2> found, TextWriter output)
    {
        Camera cam = Camera.Main!;
        Image image = Raylib.LoadImageFromScreen();
        int w = image.Width, h = image.Height;
        // A size mismatch is recorded but doesn't stop the measuring, which goes on in image
        // pixels.
        if (w != Screen.Width || h != Screen.Height)
            failures.Add($"frame is {w}x{h} but the screen is {Screen.Width}x{Screen.Height}");
        Raylib_cs.Color* px = Raylib.LoadImageColors(image);
        foreach (Marker m in s_markers)
        {
            Vector3 expected = cam.WorldToScreenPoint(m.Position);
            double sx = 0, sy = 0;
            int n = 0;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    Raylib_cs.Color c = px[y * w + x];
                    if (Near(c.R, m.Color.R) && Near(c.G, m.Color.G) && Near(c.B, m.Color.B))
                    {
                        // Pixel x spans x to x + 1, so its centre is x + 0.5. Vertically, row 0 of
                        // a 720-row image becomes 719.5.
                        sx += x + 0.5;
                        sy += h - y - 0.5; // image rows run top-down; screen y runs bottom-up
                        n++;
                    }
                }
            }
            if (n == 0)
            {
                failures.Add($"{m.Name}: not visible (expected at {expected.X:0.0},{expected.Y:0.0})");
                continue;
            }
            var centre = new Vector2((float)(sx / n), (float)(sy / n));
            found[m.Name] = centre;
            float err = Vector2.Distance(centre, new Vector2(expected.X, expected.Y));
            output.WriteLine($"check-render: {m.Name}: expected ({expected.X:0.0}, {expected.Y:0.0}), drawn at ({centre.X:0.0}, {centre.Y:0.0}), {n} px, off by {err:0.00} px");
            if (err > TolerancePixels) failures.Add($"{m.Name}: drawn {err:0.0} px from where WorldToScreenPoint puts it");
        }
        // Both buffers are native memory that the garbage collector won't reclaim; px is read
        // until the loop ends.
        Raylib.UnloadImageColors(px);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Compares on the 0 to 255 scale with a strict limit of 60: wanted 1 accepts 196 to 255, and
    /// wanted 0.5 (127.5) accepts 68 to 187.
    /// </summary>
    static bool Near(byte actual, float wanted) => Math.Abs(actual - wanted * 255f) < 60f;
}
