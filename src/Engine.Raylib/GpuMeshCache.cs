/*
 * Maps each engine mesh to an entry holding its raylib copy and the version that copy was made
 * from. TryGet stamps the entry as used and calls Upload when the versions differ; Upload then
 * either refills the existing buffers or releases them and builds new ones through Fill. NextFrame
 * advances the frame count that those stamps are compared with, so eviction depends on it being
 * called. The cache owns the raylib meshes it hands out, so callers must not unload them or keep
 * them across frames.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Raylib_cs;
using Color = Hivefront.Engine.Core.Color;
using Mesh = Hivefront.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// GPU copies of engine meshes, uploaded on first draw and again only when the mesh's version changes. A mesh
/// rebuilt more than once is kept in a dynamic buffer and updated in place while its sizes stay the same.
/// Meshes nobody drew for a while are released, so meshes built per object do not pile up.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    /// <summary>
    /// Serves as both the sweep interval and the idle limit. A mesh last drawn in frame 599 goes at
    /// frame 1200, but one drawn in frame 600 stays until 1800.
    /// </summary>
    const int EvictAfterFrames = 600;

    sealed class Entry
    {
        public RlMesh Gpu;
        public int Version;
        public int Uploads;
        public long LastUsed;
        public bool Dynamic;
        public bool Indexed;
        /// <summary>
        /// Set while the current version cannot be drawn, so TryGet returns false without checking
        /// the mesh again until its version changes.
        /// </summary>
        public bool Broken;
    }

    readonly Dictionary<Mesh, Entry> _entries = new();
    readonly List<Mesh> _evict = new();
    long _frame;

    public int Count => _entries.Count;
    public int UploadCount { get; private set; }

    /// <summary>Call once per frame; releases meshes that have not been drawn for a while.</summary>
    public void NextFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0) return;
        foreach (KeyValuePair<Mesh, Entry> kv in _entries)
            if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        // Removal waits for this second loop so that the dictionary is not changed while it is
        // being enumerated.
        foreach (Mesh m in _evict)
        {
            Release(_entries[m]);
            _entries.Remove(m);
        }
        _evict.Clear();
    }

    /// <summary>The uploaded copy, or false when the mesh is empty or inconsistent (reported once).</summary>
    public bool TryGet(Mesh mesh, out RlMesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out Entry? e))
        {
            // The version starts at a value meant to differ from the mesh's own, which forces the
            // first upload.
            e = new Entry { Version = int.MinValue };
            _entries[mesh] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != mesh.Version) Upload(mesh, e);
        gpu = e.Gpu;
        return !e.Broken;
    }

    void Upload(Mesh mesh, Entry e)
    {
        // Recorded before the checks, so a rejected mesh is not tried again on each draw.
        e.Version = mesh.Version;
        e.Uploads++;
        UploadCount++;
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0 || !mesh.HasConsistentAttributes)
        {
            // Warns only on the change from good to broken; an empty mesh is skipped silently.
            if (!e.Broken && mesh.VertexCount > 0)
                Debug.LogWarning($"Mesh '{mesh.Name}' is not drawn: its normals, colours or texture coordinates do not match its {mesh.VertexCount} vertices.");
            Release(e);
            e.Broken = true;
            return;
        }
        e.Broken = false;
        // Indices are 16-bit, so a mesh above 65535 vertices is unrolled to three vertices per
        // triangle: 100000 triangles become 300000 vertices.
        bool indexed = mesh.VertexCount <= ushort.MaxValue;
        int vertexCount = indexed ? mesh.VertexCount : mesh.TriangleCount * 3;
        // In-place updates need buffers of exactly the same layout and size; any difference falls
        // through to a full rebuild.
        if (e.Dynamic && e.Gpu.VaoId != 0 && e.Indexed == indexed && e.Gpu.VertexCount == vertexCount && e.Gpu.TriangleCount == mesh.TriangleCount)
        {
            Fill(mesh, ref e.Gpu, indexed);
            int vbytes = vertexCount * 3 * sizeof(float);
            // Buffer numbers follow raylib's order: 0 positions, 1 texture coordinates, 2 normals,
            // 3 colours, 6 indices.
            Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 0, e.Gpu.Vertices, vbytes, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 1, e.Gpu.TexCoords, vertexCount * 2 * sizeof(float), 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 2, e.Gpu.Normals, vbytes, 0);
            Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 3, e.Gpu.Colors, vertexCount * 4, 0);
            if (indexed) Raylib_cs.Raylib.UpdateMeshBuffer(e.Gpu, 6, e.Gpu.Indices, mesh.TriangleCount * 3 * sizeof(ushort), 0);
            return;
        }
        Release(e);
        // The first upload is static, the second rebuilds as dynamic, and from the third on the
        // buffers can be refilled in place.
        e.Dynamic = e.Uploads > 1;
        e.Indexed = indexed;
        var gpu = new RlMesh(vertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocTexCoords();
        gpu.AllocNormals();
        gpu.AllocColors();
        if (indexed) gpu.AllocIndices();
        Fill(mesh, ref gpu, indexed);
        Raylib_cs.Raylib.UploadMesh(ref gpu, e.Dynamic);
        e.Gpu = gpu;
    }

    static void Fill(Mesh mesh, ref RlMesh gpu, bool indexed)
    {
        Vector3[] v = mesh.Vertices;
        Vector3[] n = mesh.Normals.Length == v.Length ? mesh.Normals : SmoothNormals(mesh);
        Vector2[] uv = mesh.UV;
        Color[] c = mesh.Colors;
        int[] t = mesh.Triangles;
        Span<float> pos = gpu.VerticesAs<float>(), nor = gpu.NormalsAs<float>(), tex = gpu.TexCoordsAs<float>();
        Span<byte> col = gpu.ColorsAs<byte>();
        int count = indexed ? v.Length : t.Length;
        for (int k = 0; k < count; k++)
        {
            // When unrolled, each output vertex is looked up through the triangle list, so shared
            // vertices are repeated.
            int i = indexed ? k : t[k];
            pos[k * 3] = v[i].X;
            pos[k * 3 + 1] = v[i].Y;
            pos[k * 3 + 2] = v[i].Z;
            nor[k * 3] = n[i].X;
            nor[k * 3 + 1] = n[i].Y;
            nor[k * 3 + 2] = n[i].Z;
            Vector2 u = uv.Length == v.Length ? uv[i] : Vector2.Zero;
            tex[k * 2] = u.X;
            // Flips V, so 0.25 becomes 0.75.
            tex[k * 2 + 1] = 1f - u.Y;
            Color cc = c.Length == v.Length ? c[i] : Color.White;
            col[k * 4] = Convert.ToByte(cc.R);
            col[k * 4 + 1] = Convert.ToByte(cc.G);
            col[k * 4 + 2] = Convert.ToByte(cc.B);
            col[k * 4 + 3] = Convert.ToByte(cc.A);
        }
        if (indexed)
        {
            Span<ushort> idx = gpu.IndicesAs<ushort>();
            for (int k = 0; k < t.Length; k++) idx[k] = (ushort)t[k];
        }
    }

    static Vector3[] SmoothNormals(Mesh mesh)
    {
        Vector3[] v = mesh.Vertices;
        int[] t = mesh.Triangles;
        var n = new Vector3[v.Length];
        for (int k = 0; k + 2 < t.Length; k += 3)
        {
            // The cross product is left unnormalised: its length is twice the triangle's area, so
            // larger faces weigh more in the average.
            Vector3 f = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            n[t[k]] += f;
            n[t[k + 1]] += f;
            n[t[k + 2]] += f;
        }
        // Vertices with no triangle, or whose faces cancel out, point up, since normalising zero
        // would give NaN.
        for (int i = 0; i < n.Length; i++) n[i] = n[i] == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n[i]);
        return n;
    }

    static void Release(Entry e)
    {
        if (e.Gpu.VaoId != 0 || e.Gpu.Vertices != null) Raylib_cs.Raylib.UnloadMesh(e.Gpu);
        // Clearing the handle makes a repeated release harmless.
        e.Gpu = default;
    }

    public void Dispose()
    {
        foreach (Entry e in _entries.Values) Release(e);
        _entries.Clear();
    }
}
