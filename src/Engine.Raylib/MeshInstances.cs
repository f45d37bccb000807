using System.Numerics;
using Hivefront.Engine.Core;
using Raylib_cs;
using Color = Hivefront.Engine.Core.Color;
using Mesh = Hivefront.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// A frame's copies of meshes, drawn one call per mesh and texture: each copy brings its own place (the object's
/// matrix and the one that turns its normals), colour, glow and whether it is lit, so a crowd of models whose
/// materials differ still shares a call per part. Copies gathered in any order are grouped; copies that must keep
/// their order (transparent ones, drawn far to near) are written out in world space, vertex by vertex, into one
/// stream drawn in that order by one call per texture (big or odd meshes stay instanced copies in their place). Every copy goes to the GPU in one upload per frame; nothing is allocated once the arrays have grown to
/// the largest frame.
/// </summary>
internal sealed unsafe class MeshInstances : IDisposable
{
    /// <summary>Floats per copy: three rows of the object's matrix, three of the normals' one, colour, glow.</summary>
    const int Stride = 32;
    const int FirstAttribute = 8;
    const int RlFloat = 0x1406;
    const int ForgetAfterFrames = 600;

    sealed class Group
    {
        public Mesh Mesh = null!;
        public RlMesh Gpu;
        public uint Texture;
        public float[] Data = new float[Stride * 4];
        public int Count;
        public int Start;
        public long LastUsed;
    }

    readonly Dictionary<(Mesh, uint), Group> _groups = new();
    readonly List<Group> _open = new();
    readonly List<(Mesh, uint)> _forget = new();
    // The ordered copies: steps of the stream, or instanced copies between them.
    sealed class Step
    {
        public Group? Run;
        public uint Texture;
        public int First, Count;
    }

    /// <summary>Meshes up to this many triangles go into the ordered stream.</summary>
    const int StreamTriangles = 2048;
    /// <summary>Floats per stream vertex: position, texture coordinate, normal, vertex colour, colour, glow.</summary>
    const int StreamStride = 20;
    readonly List<Step> _steps = new();
    readonly Stack<Step> _spareSteps = new();
    readonly List<Group> _runs = new();
    readonly Stack<Group> _spareRuns = new();
    float[] _stream = new float[StreamStride * 1024];
    int _streamVertices;
    uint _streamVao, _streamVbo;
    int _streamVboFloats;
    float[] _upload = new float[Stride * 256];
    uint _vbo;
    int _vboFloats;
    long _frame;

    public int GroupCount => _open.Count;
    public int RunCount => _steps.Count;

    /// <summary>Starts a frame's gathering.</summary>
    public void Begin()
    {
        _frame++;
        foreach (Group g in _open) g.Count = 0;
        _open.Clear();
        foreach (Group r in _runs)
        {
            r.Count = 0;
            _spareRuns.Push(r);
        }
        _runs.Clear();
        foreach (Step st in _steps) _spareSteps.Push(st);
        _steps.Clear();
        _streamVertices = 0;
        if (_frame % ForgetAfterFrames != 0) return;
        // Meshes that have not been drawn for a while (objects built and thrown away) are let go.
        foreach (KeyValuePair<(Mesh, uint), Group> kv in _groups)
            if (_frame - kv.Value.LastUsed > ForgetAfterFrames) _forget.Add(kv.Key);
        foreach ((Mesh, uint) key in _forget) _groups.Remove(key);
        _forget.Clear();
    }

    /// <summary>A copy whose order among the others does not matter.</summary>
    public void Add(Mesh mesh, in RlMesh gpu, uint texture, in Matrix4x4 world, Color color, Color glow, bool unlit)
    {
        if (!_groups.TryGetValue((mesh, texture), out Group? g))
        {
            g = new Group { Mesh = mesh, Texture = texture };
            _groups[(mesh, texture)] = g;
        }
        if (g.Count == 0)
        {
            _open.Add(g);
            g.LastUsed = _frame;
        }
        g.Gpu = gpu;
        Write(g, world, color, glow, unlit);
    }

    /// <summary>A copy drawn after every copy added in order before it.</summary>
    public void AddInOrder(Mesh mesh, in RlMesh gpu, uint texture, in Matrix4x4 world, Color color, Color glow, bool unlit)
    {
        Step? last = _steps.Count > 0 ? _steps[^1] : null;
        if (mesh.TriangleCount <= StreamTriangles && mesh.Normals.Length == mesh.VertexCount)
        {
            if (last is null || last.Run is not null || last.Texture != texture) last = NewStep(null, texture);
            last.Count += Stream(mesh, world, color, glow, unlit);
            return;
        }
        if (last?.Run is null || last.Run.Mesh != mesh || last.Texture != texture)
        {
            Group run = _spareRuns.Count > 0 ? _spareRuns.Pop() : new Group();
            run.Mesh = mesh;
            run.Texture = texture;
            run.Count = 0;
            _runs.Add(run);
            last = NewStep(run, texture);
        }
        last.Run!.Gpu = gpu;
        Write(last.Run, world, color, glow, unlit);
    }

    Step NewStep(Group? run, uint texture)
    {
        Step st = _spareSteps.Count > 0 ? _spareSteps.Pop() : new Step();
        st.Run = run;
        st.Texture = texture;
        st.First = _streamVertices;
        st.Count = 0;
        _steps.Add(st);
        return st;
    }

    /// <summary>Writes the mesh's triangles in world space into the stream; returns the vertices written.</summary>
    int Stream(Mesh mesh, in Matrix4x4 world, Color color, Color glow, bool unlit)
    {
        int[] t = mesh.Triangles;
        Vector3[] v = mesh.Vertices, n = mesh.Normals;
        Vector2[] uv = mesh.UV;
        Color[] vc = mesh.Colors;
        int need = (_streamVertices + t.Length) * StreamStride;
        if (need > _stream.Length) Array.Resize(ref _stream, Math.Max(need, _stream.Length * 2));
        Matrix4x4 normals = Matrix4x4.Invert(world, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : default;
        float cr = Convert.ToByte(color.R) / 255f, cg = Convert.ToByte(color.G) / 255f, cb = Convert.ToByte(color.B) / 255f, ca = Convert.ToByte(color.A) / 255f;
        float lit = unlit ? 1f : 0f;
        int at = _streamVertices * StreamStride;
        for (int k = 0; k < t.Length; k++)
        {
            int i = t[k];
            Vector3 p = Vector3.Transform(v[i], world);
            Vector3 nn = Vector3.TransformNormal(n[i], normals);
            Vector2 u = uv.Length == v.Length ? uv[i] : Vector2.Zero;
            Color c = vc.Length == v.Length ? vc[i] : Color.White;
            Span<float> d = _stream.AsSpan(at, StreamStride);
            d[0] = p.X; d[1] = p.Y; d[2] = p.Z;
            // As the mesh upload does: texture rows from the top.
            d[3] = u.X; d[4] = 1f - u.Y;
            d[5] = nn.X; d[6] = nn.Y; d[7] = nn.Z;
            d[8] = Convert.ToByte(c.R) / 255f; d[9] = Convert.ToByte(c.G) / 255f; d[10] = Convert.ToByte(c.B) / 255f; d[11] = Convert.ToByte(c.A) / 255f;
            d[12] = cr; d[13] = cg; d[14] = cb; d[15] = ca;
            d[16] = glow.R; d[17] = glow.G; d[18] = glow.B; d[19] = lit;
            at += StreamStride;
        }
        _streamVertices += t.Length;
        return t.Length;
    }

    static void Write(Group g, in Matrix4x4 w, Color color, Color glow, bool unlit)
    {
        int at = g.Count * Stride;
        if (at + Stride > g.Data.Length) Array.Resize(ref g.Data, g.Data.Length * 2);
        g.Count++;
        Span<float> d = g.Data.AsSpan(at, Stride);
        // Rows of the column-vector matrix the shader applies: the columns of the engine's row-vector one.
        d[0] = w.M11; d[1] = w.M21; d[2] = w.M31; d[3] = w.M41;
        d[4] = w.M12; d[5] = w.M22; d[6] = w.M32; d[7] = w.M42;
        d[8] = w.M13; d[9] = w.M23; d[10] = w.M33; d[11] = w.M43;
        // Normals go through the inverse of the matrix's turn and stretch (the transpose of the inverse, as a column-vector matrix).
        if (Matrix4x4.Invert(w, out Matrix4x4 inv))
        {
            d[12] = inv.M11; d[13] = inv.M12; d[14] = inv.M13; d[15] = 0f;
            d[16] = inv.M21; d[17] = inv.M22; d[18] = inv.M23; d[19] = 0f;
            d[20] = inv.M31; d[21] = inv.M32; d[22] = inv.M33; d[23] = 0f;
        }
        else
        {
            d.Slice(12, 12).Clear();
        }
        // The colour reaches the shader as the bytes a material colour is given as, so it matches them exactly.
        d[24] = Convert.ToByte(color.R) / 255f;
        d[25] = Convert.ToByte(color.G) / 255f;
        d[26] = Convert.ToByte(color.B) / 255f;
        d[27] = Convert.ToByte(color.A) / 255f;
        d[28] = glow.R;
        d[29] = glow.G;
        d[30] = glow.B;
        d[31] = unlit ? 1f : 0f;
    }

    /// <summary>Sends every gathered copy to the GPU; call once, after gathering and before drawing.</summary>
    public void Upload()
    {
        int total = 0;
        foreach (Group g in _open) total += g.Count;
        foreach (Group r in _runs) total += r.Count;
        if (total == 0) return;
        int floats = total * Stride;
        if (_upload.Length < floats) _upload = new float[Math.Max(floats, _upload.Length * 2)];
        int at = 0;
        foreach (Group g in _open) at = Pack(g, at);
        foreach (Group r in _runs) at = Pack(r, at);
        if (_vbo == 0 || _vboFloats < floats)
        {
            if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
            _vboFloats = _upload.Length;
            fixed (float* p = _upload) _vbo = Rlgl.LoadVertexBuffer(p, _vboFloats * sizeof(float), true);
        }
        else
        {
            fixed (float* p = _upload) Rlgl.UpdateVertexBuffer(_vbo, p, floats * sizeof(float), 0);
        }
    }

    int Pack(Group g, int at)
    {
        g.Start = at / Stride;
        int n = g.Count * Stride;
        Array.Copy(g.Data, 0, _upload, at, n);
        return at + n;
    }

    /// <summary>The grouped copies, one call per mesh and texture, with <paramref name="shader"/> already in use.</summary>
    public void DrawGroups()
    {
        foreach (Group g in _open) DrawOne(g);
    }

    /// <summary>The ordered copies, step after step.</summary>
    public void DrawRuns()
    {
        if (_streamVertices > 0) UploadStream();
        foreach (Step st in _steps)
        {
            if (st.Run is not null) DrawOne(st.Run);
            else if (st.Count > 0) DrawStream(st);
        }
    }

    void UploadStream()
    {
        int floats = _streamVertices * StreamStride;
        if (_streamVao == 0) _streamVao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_streamVao);
        fixed (float* p = _stream)
        {
            if (_streamVbo != 0 && _streamVboFloats >= floats)
            {
                Rlgl.UpdateVertexBuffer(_streamVbo, p, floats * sizeof(float), 0);
            }
            else
            {
                if (_streamVbo != 0) Rlgl.UnloadVertexBuffer(_streamVbo);
                _streamVboFloats = _stream.Length;
                _streamVbo = Rlgl.LoadVertexBuffer(p, _streamVboFloats * sizeof(float), true);
                // The stream's own layout; the matrix rows (8–13) are left to their defaults, set when drawing.
                (uint Loc, int Size, int Offset)[] layout = [(0, 3, 0), (1, 2, 3), (2, 3, 5), (3, 4, 8), (14, 4, 12), (15, 4, 16)];
                foreach ((uint loc, int size, int offset) in layout)
                {
                    Rlgl.SetVertexAttribute(loc, size, RlFloat, false, StreamStride * sizeof(float), offset * sizeof(float));
                    Rlgl.EnableVertexAttribute(loc);
                }
            }
        }
        Rlgl.DisableVertexArray();
    }

    static readonly Vector4[] s_identityRows = [Vector4.UnitX, Vector4.UnitY, Vector4.UnitZ, Vector4.UnitX, Vector4.UnitY, Vector4.UnitZ];

    void DrawStream(Step st)
    {
        if (!Rlgl.EnableVertexArray(_streamVao)) return;
        // Stream vertices are already in world space: the per-copy matrices read as the identity.
        for (int a = 0; a < s_identityRows.Length; a++)
        {
            Vector4 row = s_identityRows[a];
            Rlgl.SetVertexAttributeDefault(FirstAttribute + a, &row, (int)ShaderAttributeDataType.Vec4, 4);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(st.Texture);
        Rlgl.DrawVertexArray(st.First, st.Count);
        DrawCounter.Mesh(st.Count / 3);
        Rlgl.DisableVertexArray();
    }

    void DrawOne(Group g)
    {
        if (g.Count == 0 || _vbo == 0) return;
        RlMesh gpu = g.Gpu;
        if (!Rlgl.EnableVertexArray(gpu.VaoId)) return;
        Rlgl.EnableVertexBuffer(_vbo);
        int baseOffset = g.Start * Stride * sizeof(float);
        for (int a = 0; a < 8; a++)
        {
            uint loc = (uint)(FirstAttribute + a);
            Rlgl.SetVertexAttribute(loc, 4, RlFloat, false, Stride * sizeof(float), baseOffset + a * 4 * sizeof(float));
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(g.Texture);
        if (gpu.VboId[6] != 0) Rlgl.DrawVertexArrayElementsInstanced(0, gpu.TriangleCount * 3, null, g.Count);
        else Rlgl.DrawVertexArrayInstanced(0, gpu.VertexCount, g.Count);
        DrawCounter.Mesh((long)gpu.TriangleCount * g.Count);
        Rlgl.DisableVertexArray();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        if (_streamVbo != 0) Rlgl.UnloadVertexBuffer(_streamVbo);
        if (_streamVao != 0) Rlgl.UnloadVertexArray(_streamVao);
        _streamVbo = _streamVao = 0;
    }
}
