/*
 * Draws particle systems, lines and trails as textured quads through rlgl's batch, once for alpha
 * blending and once for additive. Draw sets up the GPU state, then walks the renderers whose blend
 * mode, visibility and layer match the current round. Particles become quads spanned by the
 * camera's right and up axes, while lines and trails first fill a shared ribbon buffer that
 * DrawRibbon turns into a strip. The scratch arrays are overwritten by each item, so their
 * contents mean something only until the next one is drawn.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Raylib_cs;
using Camera = Hivefront.Engine.Rendering.Camera;
using Color = Hivefront.Engine.Core.Color;
using Transform = Hivefront.Engine.Core.Transform;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// Particles, trails and lines, after the opaque world: camera-facing quads with a soft round sprite generated at
/// start-up, depth-tested against the scene but not writing depth, so effects never hide each other by depth.
/// Alpha-blended work is drawn first, far to near (lines and trails, then particles sorted per system and systems
/// by distance); additive work after, in any order, since light adds up the same either way. Scratch arrays
/// grow to the largest frame seen and are reused, so steady frames allocate nothing.
/// </summary>
internal sealed class EffectsPass : IRenderPass, IDisposable
{
    const int SpriteSize = 64;
    /// <summary>
    /// Room in the batch is reserved per chunk, so a flush falls between chunks and not between
    /// Begin and End. For example, 600 particles go out as 256, 256 and 88, reserving 1024, 1024
    /// and 352 vertices.
    /// </summary>
    const int QuadsPerChunk = 256;

    Texture2D _sprite;
    bool _spriteReady;

    // Per-frame scratch, reused.
    float[] _depthKeys = new float[256];
    /// <summary>
    /// Particle indexes, sorted in step with _depthKeys so that the particles themselves stay where
    /// they are.
    /// </summary>
    int[] _order = new int[256];
    Vector3[] _world = new Vector3[256];
    float[] _sysKeys = new float[32];
    int[] _sysOrder = new int[32];
    /// <summary>
    /// Centre points of the ribbon being built, with their fractions from start to end in _ribbonT.
    /// Just the first count entries are valid; later ones may be left over from a longer ribbon.
    /// </summary>
    Vector3[] _ribbon = new Vector3[64];
    float[] _ribbonT = new float[64];

    public RenderStage Stage => RenderStage.World;
    /// <summary>After the lit meshes and the blob shadows.</summary>
    public int Order => 300;

    /// <summary>Quads drawn in the last frame, for the renderer's statistics and tests.</summary>
    public int QuadsDrawn { get; private set; }

    public void Draw(Camera camera)
    {
        // Reset before the early return, so a frame without effects reports zero.
        QuadsDrawn = 0;
        ReadOnlySpan<ParticleSystem> systems = World.Current.Rendering.Particles;
        int lines = World.Current.Rendering.Lines.Count, trails = World.Current.Rendering.Trails.Count;
        if (systems.Length == 0 && lines == 0 && trails == 0) return;
        // The sprite is made on the first frame that has an effect in the world, when a graphics
        // context exists to hold the texture.
        EnsureSprite();

        Transform cam = camera.Transform;
        Vector3 eye = cam.Position, forward = cam.Forward, right = cam.Right, up = cam.Up;
        int mask = camera.CullingMask;

        // Batched quads reach the GPU only when flushed, so earlier ones must go out before
        // culling and depth writes change, or they would be drawn with this pass's state.
        DrawCounter.Flush();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        try
        {
            foreach (ParticleBlendMode blend in s_blends)
            {
                Raylib_cs.Raylib.BeginBlendMode(blend == ParticleBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
                for (int i = 0; i < lines; i++)
                {
                    LineRenderer l = World.Current.Rendering.Lines[i];
                    if (l.Blend == blend && l.IsVisible && Visible(l.GameObject, mask)) DrawLine(l, eye);
                }
                for (int i = 0; i < trails; i++)
                {
                    TrailRenderer t = World.Current.Rendering.Trails[i];
                    if (t.Blend == blend && t.IsVisible && Visible(t.GameObject, mask)) DrawTrail(t, eye);
                }
                DrawSystems(systems, blend, eye, forward, right, up, mask);
                // Sends this round's quads while its blend mode is still active, and through the
                // counter so that they show in the statistics.
                DrawCounter.Flush();
                Raylib_cs.Raylib.EndBlendMode();
            }
        }
        finally
        {
            // Runs even if a renderer throws, so later drawing does not inherit the sprite, the
            // disabled depth writes or the disabled culling.
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    static readonly ParticleBlendMode[] s_blends = { ParticleBlendMode.Alpha, ParticleBlendMode.Additive };

    /// <summary>
    /// A layer is one bit of the mask: layer 3 tests the value 8. The &amp; 31 keeps the shift
    /// within the 32 bits of an int, so layer 33 tests the same bit as layer 1.
    /// </summary>
    static bool Visible(GameObject go, int mask) => (mask & (1 << (go.Layer & 31))) != 0;

    // ----- particles -----

    void DrawSystems(ReadOnlySpan<ParticleSystem> systems, ParticleBlendMode blend, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, int mask)
    {
        int n = 0;
        Grow(ref _sysKeys, systems.Length);
        Grow(ref _sysOrder, systems.Length);
        for (int i = 0; i < systems.Length; i++)
        {
            ParticleSystem ps = systems[i];
            if (ps.ParticleCount == 0 || !ps.Renderer.Enabled || ps.Renderer.Blend != blend || !Visible(ps.GameObject, mask)) continue;
            // Interface effects are drawn by their canvas, over its panels.
            if (ps.Canvas is not null) continue;
            // Far systems first; the sort below is ascending, so the key is the negated distance.
            _sysKeys[n] = -Vector3.DistanceSquared(ps.Transform.Position, eye);
            _sysOrder[n] = i;
            n++;
        }
        if (n == 0) return;
        // The sort covers only the n entries filled above, as the arrays may be longer. Systems at
        // distances 2 and 10 have keys -4 and -100, so the one at 10 is drawn first. Additive
        // systems keep their list order.
        if (blend == ParticleBlendMode.Alpha) Array.Sort(_sysKeys, _sysOrder, 0, n);
        for (int k = 0; k < n; k++) DrawParticles(systems[_sysOrder[k]], blend == ParticleBlendMode.Alpha, eye, forward, right, up);
    }

    void DrawParticles(ParticleSystem ps, bool sort, Vector3 eye, Vector3 forward, Vector3 right, Vector3 up)
    {
        ReadOnlySpan<Particle> particles = ps.Particles;
        int n = particles.Length;
        Grow(ref _world, n);
        Grow(ref _depthKeys, n);
        Grow(ref _order, n);
        bool local = ps.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        // Locally simulated particles are stored relative to their system and need this matrix;
        // the others are already in world space.
        Matrix4x4 toWorld = local ? ps.SimulationToWorld() : Matrix4x4.Identity;
        for (int i = 0; i < n; i++)
        {
            Vector3 p = local ? Vector3.Transform(particles[i].Position, toWorld) : particles[i].Position;
            _world[i] = p;
            _order[i] = i;
            // Depth is measured along the view direction, not as straight distance, which suits
            // quads parallel to the view plane. A particle 10 units ahead gets -10 and sorts
            // before one at 2 units.
            _depthKeys[i] = -Vector3.Dot(p - eye, forward);
        }
        if (sort) Array.Sort(_depthKeys, _order, 0, n);

        for (int start = 0; start < n; start += QuadsPerChunk)
        {
            int end = Math.Min(n, start + QuadsPerChunk);
            // Reserve may flush, which resets the batch's draw calls, so it comes before the
            // texture and Begin are set, and both are set again for each chunk.
            DrawCounter.Reserve(4 * (end - start));
            Rlgl.SetTexture(_sprite.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = start; k < end; k++)
            {
                int i = _order[k];
                ref readonly Particle p = ref particles[i];
                float half = p.Size * 0.5f;
                // Skipped particles leave part of the reserved room unused, which does no harm;
                // QuadsDrawn counts just those emitted.
                if (half <= 0f || p.Color.A <= 0f) continue;
                Vector3 c = _world[i], r = right * half, u = up * half;
                SetColor(p.Color);
                Corner(c - r - u, 0f, 1f);
                Corner(c + r - u, 1f, 1f);
                Corner(c + r + u, 1f, 0f);
                Corner(c - r + u, 0f, 0f);
                QuadsDrawn++;
            }
            Rlgl.End();
        }
    }

    // ----- ribbons -----

    void DrawLine(LineRenderer line, Vector3 eye)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        // Closing a line takes at least three points; with two, the closing segment would only
        // retrace the first.
        bool loop = line.Loop && n > 2;
        int count = loop ? n + 1 : n;
        Grow(ref _ribbon, count);
        Grow(ref _ribbonT, count);
        for (int i = 0; i < n; i++)
        {
            _ribbon[i] = line.GetWorldPosition(i);
            // Fractions go by point index, not by length. Four open points get 0, 1/3, 2/3 and 1;
            // looped, they get 0, 0.25, 0.5 and 0.75, and the repeated first point gets 1. Count
            // is at least 2 here, so the divisor is not zero.
            _ribbonT[i] = (float)i / (count - 1);
        }
        if (loop)
        {
            _ribbon[n] = _ribbon[0];
            _ribbonT[n] = 1f;
        }
        DrawRibbon(count, eye, new RibbonStyle(line.StartWidth, line.EndWidth, line.WidthMultiplier, line.StartColor, line.EndColor, Tint(line)));
    }

    void DrawTrail(TrailRenderer trail, Vector3 eye)
    {
        int n = trail.PositionCount;
        if (n == 0) return;
        // The floor keeps the age division below finite when the trail's time is zero.
        float life = MathF.Max(trail.Time, 1e-4f);
        Vector3 head = trail.Transform.Position;
        // The newest stored point is the last one. The object's own position is added only when it
        // lies more than 0.0001 units from that point, which avoids a segment of almost no length.
        bool withHead = trail.Emitting && Vector3.DistanceSquared(head, trail.GetPosition(n - 1)) > 1e-8f;
        int count = n + (withHead ? 1 : 0);
        if (count < 2) return;
        Grow(ref _ribbon, count);
        Grow(ref _ribbonT, count);
        // The ribbon runs from the object (fraction 0) back to the oldest point.
        int w = 0;
        if (withHead)
        {
            _ribbon[w] = head;
            _ribbonT[w++] = 0f;
        }
        for (int i = n - 1; i >= 0; i--)
        {
            _ribbon[w] = trail.GetPosition(i);
            // Age sets the fraction, so a point 0.5 seconds old in a 2 second trail gets 0.25;
            // points past their time stay at 1.
            _ribbonT[w++] = Mathf.Clamp01(trail.GetAge(i) / life);
        }
        DrawRibbon(count, eye, new RibbonStyle(trail.StartWidth, trail.EndWidth, trail.WidthMultiplier, trail.StartColor, trail.EndColor, Tint(trail)));
    }

    /// <summary>
    /// Width and colour along a ribbon, for a fraction from 0 to 1. Widths 2 to 0 with multiplier
    /// 0.5 give 0.5 at the halfway point.
    /// </summary>
    readonly record struct RibbonStyle(float StartWidth, float EndWidth, float Multiplier, Color StartColor, Color EndColor, Color Material)
    {
        public float Width(float t) => Mathf.Lerp(StartWidth, EndWidth, t) * Multiplier;
        public Color Tint(float t) => Color.Lerp(StartColor, EndColor, t) * Material;
    }

    /// <summary>A shared material's colour tints the ribbon; reading <c>Material</c> would make a copy, so it is not used here.</summary>
    static Color Tint(Renderer r) => r.SharedMaterial?.Color ?? Color.White;

    /// <summary>A strip of quads through <see cref="_ribbon"/>, each cross-section turned to face the eye.</summary>
    void DrawRibbon(int count, Vector3 eye, RibbonStyle style)
    {
        // Each pair of neighbouring points makes one quad, so 5 points need 16 vertices.
        DrawCounter.Reserve(4 * (count - 1));
        Rlgl.SetTexture(_sprite.Id);
        Rlgl.Begin(DrawMode.Quads);
        CrossSection(0, count, eye, style, out Vector3 prevA, out Vector3 prevB);
        Color prevC = style.Tint(_ribbonT[0]);
        for (int i = 1; i < count; i++)
        {
            CrossSection(i, count, eye, style, out Vector3 a, out Vector3 b);
            Color c = style.Tint(_ribbonT[i]);
            // The sprite's middle column gives the strip soft edges across its width.
            SetColor(prevC);
            Corner(prevA, 0.5f, 0f);
            Corner(prevB, 0.5f, 1f);
            SetColor(c);
            Corner(b, 0.5f, 1f);
            Corner(a, 0.5f, 0f);
            // The next quad starts on exactly this edge and colour, so the strip has no gaps or
            // colour steps at its joints.
            prevA = a;
            prevB = b;
            prevC = c;
            QuadsDrawn++;
        }
        Rlgl.End();
    }

    /// <summary>
    /// Gives the two edge points of the ribbon at point i, half the width to either side. The
    /// offset is perpendicular to both the ribbon's direction and the line from the eye, which
    /// turns the flat side towards the viewer.
    /// </summary>
    void CrossSection(int i, int count, Vector3 eye, RibbonStyle style, out Vector3 a, out Vector3 b)
    {
        Vector3 p = _ribbon[i];
        // An inner point takes its direction from both neighbours, which smooths bends; the
        // clamped indexes make the two ends use their single neighbour.
        Vector3 along = _ribbon[Math.Min(i + 1, count - 1)] - _ribbon[Math.Max(i - 1, 0)];
        Vector3 side = Vector3.Cross(along, p - eye);
        float len = side.Length();
        // The cross product vanishes when the neighbours coincide or the ribbon points straight at
        // the eye; a fixed axis then avoids dividing by zero.
        side = len > 1e-8f ? side / len : Vector3.UnitX;
        side *= style.Width(_ribbonT[i]) * 0.5f;
        a = p - side;
        b = p + side;
    }

    // ----- helpers -----

    static void SetColor(Color c)
        => Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Colours brighter than 1 saturate instead of wrapping: 1.2 becomes 306 and is clamped to 255.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    static void Corner(Vector3 p, float u, float v)
    {
        // rlgl attaches the current texture coordinate and colour to a vertex as it is issued, so
        // both must be set before Vertex3f.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Doubles until n fits, so 256 entries asked for 600 become 1024. Old contents are dropped, so
    /// callers grow first and fill afterwards.
    /// </summary>
    static void Grow<T>(ref T[] array, int n)
    {
        if (array.Length >= n) return;
        int size = array.Length * 2;
        while (size < n) size *= 2;
        array = new T[size];
    }

    /// <summary>White with a soft round alpha: opaque in the middle, easing to nothing at the rim.</summary>
    unsafe void EnsureSprite()
    {
        if (_spriteReady) return;
        Image image = Raylib_cs.Raylib.GenImageColor(SpriteSize, SpriteSize, new Raylib_cs.Color(255, 255, 255, 0));
        float half = SpriteSize * 0.5f;
        for (int y = 0; y < SpriteSize; y++)
        {
            for (int x = 0; x < SpriteSize; x++)
            {
                // Samples at pixel centres, which keeps the sprite symmetric: columns 0 and 63
                // give about -0.984 and 0.984.
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                // The corners lie beyond the unit circle; capping the distance at 1 makes them
                // fully clear.
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = 1f - d * d;
                // Halfway to the rim, a is 0.75 before this line and about 0.84 after it.
                a = a * a * (3f - 2f * a); // smooth shoulder, no hard rim
                Raylib_cs.Raylib.ImageDrawPixel(&image, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, ToByte(a)));
            }
        }
        _sprite = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        // Trilinear filtering blends between mipmap levels, so they must exist before it is
        // chosen.
        Raylib_cs.Raylib.GenTextureMipmaps(ref _sprite);
        Raylib_cs.Raylib.SetTextureFilter(_sprite, TextureFilter.Trilinear);
        _spriteReady = true;
    }

    /// <summary>
    /// Clearing the flag makes a second call do nothing. The texture must be unloaded while the
    /// window's graphics context is still open.
    /// </summary>
    public void Dispose()
    {
        if (!_spriteReady) return;
        Raylib_cs.Raylib.UnloadTexture(_sprite);
        _spriteReady = false;
    }
}
