using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using Hivefront.Engine.UI.Fonts;
using Raylib_cs;
using Camera = Hivefront.Engine.Rendering.Camera;
using Color = Hivefront.Engine.Core.Color;
using Font = Hivefront.Engine.UI.Font;
using Texture2D = Hivefront.Engine.UI.Texture2D;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// Draws the canvases over the 3D world: root canvases in sorting order, each one's graphics in hierarchy order,
/// meshes with their textures, texts glyph by glyph from the installed fonts, with the opacity of their groups and
/// the clipping of their masks (as scissor rectangles).
/// </summary>
/// <remarks>
/// Canvas space is screen pixels with y up; the window's is y down, so y flips here. Text is rasterised at the
/// pixel size it is shown at and placed on whole pixels when it is not rotated, so it stays sharp at any window
/// size. Nothing here allocates once the glyphs and textures of a screen are on the GPU.
/// </remarks>
public sealed class UiOverlayPass : IRenderPass, IDisposable
{
    static UiOverlayPass? s_installed;

    readonly UiTextures _textures = new();
    readonly UiGlyphs _glyphs;
    readonly List<int> _missingFaces = new();
    readonly QuadBatcher _quads;
    bool _scissorOn;
    Rect _scissor;
    int _frames;

    public UiOverlayPass(FontLibrary library)
    {
        _glyphs = new UiGlyphs(library);
        _quads = new QuadBatcher(_textures.WhiteSpots);
    }

    public RenderStage Stage => RenderStage.Overlay;
    public int Order => 100;

    /// <summary>Glyphs rasterised so far and the rasteriser calls it took (for checks and benchmarks).</summary>
    public int GlyphCount => _glyphs.GlyphCount;
    public int Rasterisations => _glyphs.Rasterisations;
    public int AtlasPages => _glyphs.PageCount;

    /// <summary>
    /// Adds the interface pass to the renderer (once) and switches text measuring to the installed fonts, so
    /// layout and drawing agree.
    /// </summary>
    public static UiOverlayPass Install(FontLibrary? library = null)
    {
        if (s_installed is not null) return s_installed;
        library ??= FontLibrary.Shared;
        FontMetrics.Current = new SystemFontMetrics(library);
        s_installed = new UiOverlayPass(library);
        RenderPasses.Add(s_installed);
        return s_installed;
    }

    public void Draw(Camera camera) => DrawCanvases();

    /// <summary>Draws every canvas now (inside the window's drawing of a frame).</summary>
    public void DrawCanvases()
    {
        // Scene loads and destructions at the end of the frame come after the canvas update: catch up with them.
        World.Current.Rendering.RefreshCanvases();
        DrawCounter.Flush();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        int screenHeight = Screen.Height;
        _quads.Begin(Screen.Width, screenHeight);
        IReadOnlyList<Canvas> roots = World.Current.Rendering.RootCanvases;
        for (int r = 0; r < roots.Count; r++)
        {
            IReadOnlyList<CanvasItem> items = roots[r].DrawnItems;
            for (int i = 0; i < items.Count; i++)
            {
                CanvasItem item = items[i];
                Graphic g = item.Graphic;
                if (item.Hidden || item.Alpha <= 0f || g.IsDestroyed || !g.IsActiveAndEnabled || g.Transform is not UI.RectTransform) continue;
                SetClip(item.Clipped, item.Clip, screenHeight);
                if (g is Text text) DrawText(text, item.Alpha, screenHeight);
                else DrawMesh(g, item.Alpha, screenHeight);
            }
            SetClip(false, default, screenHeight);
            IReadOnlyList<ParticleSystem> particles = roots[r].DrawnParticles;
            for (int i = 0; i < particles.Count; i++) DrawParticles(particles[i], screenHeight);
        }
        EndBatch();
        SetClip(false, default, screenHeight);
        Rlgl.SetTexture(0);
        DrawCounter.Flush();
        Rlgl.EnableBackfaceCulling();
        if (++_frames % 600 == 0) _textures.Prune();
    }

    void SetClip(bool on, Rect clip, int screenHeight)
    {
        if (on == _scissorOn && (!on || clip == _scissor)) return;
        EndBatch();
        DrawCounter.Flush();
        if (_scissorOn) Raylib_cs.Raylib.EndScissorMode();
        _scissorOn = on;
        _scissor = clip;
        if (!on) return;
        int x0 = (int)MathF.Floor(clip.XMin), x1 = (int)MathF.Ceiling(clip.XMax);
        int top = (int)MathF.Floor(screenHeight - clip.YMax), bottom = (int)MathF.Ceiling(screenHeight - clip.YMin);
        Raylib_cs.Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    /// <summary>
    /// The next quad's texture. Everything is drawn as quads, a triangle being a quad with its last corner repeated:
    /// rlgl keeps the texture of a batch only while the primitive kind stays the same, and raylib's own drawing uses
    /// quads too. The quads wait in <see cref="_quads"/>, which draws them by texture where the order allows.
    /// </summary>
    void Batch(uint texture) => _quads.Texture(texture);

    /// <summary>Draws the quads gathered so far: before a change of clip or blend, or raylib's own drawing.</summary>
    void EndBatch() => _quads.Flush();

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    void DrawMesh(Graphic g, float alpha, int screenHeight)
    {
        VertexHelper mesh = g.CurrentMesh;
        ReadOnlySpan<UIVertex> verts = mesh.Vertices;
        ReadOnlySpan<int> indices = mesh.Indices;
        if (indices.Length == 0) return;
        Texture2D? tex = g.MainTexture;
        uint id = tex is null ? 0 : _textures.Get(tex);
        if (id == 0) id = Rlgl.GetTextureIdDefault();
        Matrix4x4 m = g.RectTransform.LocalToWorldMatrix;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Batch(id);
            UIVertex a = verts[indices[i]], b = verts[indices[i + 1]], c = verts[indices[i + 2]];
            Vertex(a, m, alpha, screenHeight);
            Vertex(b, m, alpha, screenHeight);
            Vertex(c, m, alpha, screenHeight);
            Vertex(c, m, alpha, screenHeight);
        }
    }

    /// <summary>
    /// A canvas's particle system as flat quads in screen pixels: positions are canvas world space (screen pixels),
    /// sizes canvas units, so they scale with the canvas like its panels.
    /// </summary>
    void DrawParticles(ParticleSystem ps, int screenHeight)
    {
        ReadOnlySpan<Particle> particles = ps.Particles;
        if (particles.Length == 0 || !ps.Renderer.Enabled || ps.IsDestroyed || !ps.IsActiveAndEnabled) return;
        uint id = _textures.Get(ps.Renderer.Texture ?? SoftDot);
        if (id == 0) return;
        EndBatch();
        DrawCounter.Flush();
        Raylib_cs.Raylib.BeginBlendMode(ps.Renderer.Blend == ParticleBlendMode.Additive ? BlendMode.Additive : BlendMode.Alpha);
        bool local = ps.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        Matrix4x4 toWorld = local ? ps.SimulationToWorld() : Matrix4x4.Identity;
        Vector3 s3 = ps.Transform.LossyScale;
        float scale = MathF.Max(MathF.Abs(s3.X), MathF.Abs(s3.Y));
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle p = ref particles[i];
            float half = p.Size * scale * 0.5f;
            if (half <= 0f || p.Color.A <= 0f) continue;
            Vector3 c = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            float x = c.X, y = screenHeight - c.Y;
            Batch(id);
            _quads.Color(B(p.Color.R), B(p.Color.G), B(p.Color.B), B(p.Color.A));
            _quads.Vertex(x - half, y - half, 0f, 0f);
            _quads.Vertex(x - half, y + half, 0f, 1f);
            _quads.Vertex(x + half, y + half, 1f, 1f);
            _quads.Vertex(x + half, y - half, 1f, 0f);
        }
        EndBatch();
        DrawCounter.Flush();
        Raylib_cs.Raylib.EndBlendMode();
    }

    static Texture2D? s_softDot;

    /// <summary>White, opaque in the middle and easing to nothing at the rim: the default interface particle.</summary>
    static Texture2D SoftDot
    {
        get
        {
            if (s_softDot is not null) return s_softDot;
            var tex = new Texture2D(64, 64, "UiParticleDot");
            for (int y = 0; y < 64; y++)
            {
                for (int x = 0; x < 64; x++)
                {
                    float dx = (x + 0.5f - 32f) / 32f, dy = (y + 0.5f - 32f) / 32f;
                    float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                    tex.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
                }
            }
            tex.Apply();
            return s_softDot = tex;
        }
    }

    void Vertex(in UIVertex v, Matrix4x4 m, float alpha, int screenHeight)
    {
        Vector3 p = Vector3.Transform(v.Position, m);
        Color c = v.Color;
        _quads.Color(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
        _quads.Vertex(p.X, screenHeight - p.Y, v.Uv0.X, 1f - v.Uv0.Y);
    }

    void DrawText(Text text, float alpha, int screenHeight)
    {
        TextLayout layout = text.Layout;
        List<PlacedGlyph> glyphs = layout.Glyphs;
        if (glyphs.Count == 0) return;
        Matrix4x4 m = text.RectTransform.LocalToWorldMatrix;
        float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
        float emPixels = layout.FontSize * sx;
        if (emPixels < 1f || sy <= 0f) return;
        int step = UiGlyphs.SizeStep(emPixels);
        EnsureGlyphs(glyphs, step);

        Color c = text.Color;
        // Shadows and rims first, so the text lies on top of them.
        IReadOnlyList<Component> comps = text.GameObject.Components;
        for (int ci = 0; ci < comps.Count; ci++)
        {
            if (comps[ci] is not Shadow fx || fx.IsDestroyed || !fx.Enabled) continue;
            Color ec = fx.EffectColor;
            float ea = ec.A * alpha * (fx.UseGraphicAlpha ? c.A : 1f);
            var tint = new Raylib_cs.Color(B(ec.R), B(ec.G), B(ec.B), B(ea));
            if (tint.A == 0) continue;
            for (int k = 0; k < fx.CopyCount; k++) DrawGlyphs(glyphs, m, sx, sy, emPixels, step, tint, fx.CopyOffset(k), screenHeight);
        }
        var main = new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A * alpha));
        if (main.A == 0) return;
        DrawGlyphs(glyphs, m, sx, sy, emPixels, step, main, Vector2.Zero, screenHeight);
    }

    /// <summary>The laid-out glyphs in one colour, moved by <paramref name="offset"/> (the text's local units).</summary>
    void DrawGlyphs(List<PlacedGlyph> glyphs, Matrix4x4 m, float sx, float sy, float emPixels, int step, Raylib_cs.Color tint,
        Vector2 offset, int screenHeight)
    {
        bool aligned = MathF.Abs(m.M12) < 1e-5f && MathF.Abs(m.M21) < 1e-5f && m.M11 > 0 && m.M22 > 0;
        const float invPage = 1f / 1024f;
        for (int i = 0; i < glyphs.Count; i++)
        {
            PlacedGlyph pg = glyphs[i];
            float gx = pg.X + offset.X, baseline = pg.Baseline + offset.Y;
            if (pg.FaceId < 0)
            {
                DrawBuiltIn(pg.Codepoint, gx, baseline, m, emPixels, screenHeight, tint);
                continue;
            }
            if (!_glyphs.TryGet(pg.FaceId, step, pg.Codepoint, out GlyphEntry e) || e.Width == 0) continue;
            float k = emPixels / e.EmPixels;
            if (MathF.Abs(k - 1f) < 0.01f) k = 1f;
            float u0 = e.X * invPage, v0 = e.Y * invPage, u1 = (e.X + e.Width) * invPage, v1 = (e.Y + e.Height) * invPage;
            Batch(e.Texture);
            _quads.Color(tint.R, tint.G, tint.B, tint.A);
            if (aligned)
            {
                Vector3 pen = Vector3.Transform(new Vector3(gx, baseline, 0), m);
                float x0 = MathF.Round(pen.X) + e.OffsetX * k, y0 = MathF.Round(screenHeight - pen.Y) + e.OffsetY * k;
                float x1 = x0 + e.Width * k, y1 = y0 + e.Height * k;
                _quads.Vertex(x0, y0, u0, v0);
                _quads.Vertex(x0, y1, u0, v1);
                _quads.Vertex(x1, y1, u1, v1);
                _quads.Vertex(x1, y0, u1, v0);
            }
            else
            {
                // Bitmap pixels to local units: k screen pixels per raster pixel, over the text's own scale.
                float kx = k / sx, ky = k / sy;
                float lx0 = gx + e.OffsetX * kx, lx1 = lx0 + e.Width * kx;
                float ly0 = baseline - e.OffsetY * ky, ly1 = ly0 - e.Height * ky;
                Corner(m, lx0, ly0, u0, v0, screenHeight);
                Corner(m, lx0, ly1, u0, v1, screenHeight);
                Corner(m, lx1, ly1, u1, v1, screenHeight);
                Corner(m, lx1, ly0, u1, v0, screenHeight);
            }
        }
    }

    void Corner(Matrix4x4 m, float x, float y, float u, float v, int screenHeight)
    {
        Vector3 p = Vector3.Transform(new Vector3(x, y, 0), m);
        _quads.Vertex(p.X, screenHeight - p.Y, u, v);
    }

    void EnsureGlyphs(List<PlacedGlyph> glyphs, int step)
    {
        _missingFaces.Clear();
        for (int i = 0; i < glyphs.Count; i++)
        {
            PlacedGlyph pg = glyphs[i];
            if (pg.FaceId >= 0 && !_glyphs.TryGet(pg.FaceId, step, pg.Codepoint, out _) && !_missingFaces.Contains(pg.FaceId))
                _missingFaces.Add(pg.FaceId);
        }
        for (int f = 0; f < _missingFaces.Count; f++)
        {
            int face = _missingFaces[f];
            for (int i = 0; i < glyphs.Count; i++)
                if (glyphs[i].FaceId == face && !_glyphs.TryGet(face, step, glyphs[i].Codepoint, out _)) _glyphs.Request(glyphs[i].Codepoint);
            _glyphs.Flush(face, step);
        }
    }

    /// <summary>A character no installed font draws: the window library's own small font, scaled.</summary>
    void DrawBuiltIn(int codepoint, float x, float baseline, Matrix4x4 m, float emPixels, int screenHeight, Raylib_cs.Color tint)
    {
        EndBatch();
        Vector3 pen = Vector3.Transform(new Vector3(x, baseline, 0), m);
        var topLeft = new Vector2(MathF.Round(pen.X), MathF.Round(screenHeight - pen.Y - emPixels * 0.8f));
        Raylib_cs.Raylib.DrawTextCodepoint(Raylib_cs.Raylib.GetFontDefault(), codepoint, topLeft, emPixels, tint);
    }

    public void Dispose()
    {
        RenderPasses.Remove(this);
        _glyphs.Dispose();
        _textures.Dispose();
        if (s_installed == this) s_installed = null;
    }
}
