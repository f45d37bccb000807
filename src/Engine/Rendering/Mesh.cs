using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals, colours and texture coordinates. Front faces wind clockwise as
/// seen from outside (the left-handed convention game meshes are written in), so a face's normal is
/// Cross(b - a, c - a). Every change bumps <see cref="Version"/>, which tells the renderer to upload it again.
/// </summary>
public sealed class Mesh
{
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Color[] _colors = Array.Empty<Color>();
    int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Shared meshes (the primitives) refuse changes: editing one would change every object using it.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Counts changes, so a backend can tell when its uploaded copy is stale.</summary>
    public int Version { get; private set; }

    public Bounds Bounds { get; set; }

    /// <summary>
    /// The same shape with fewer triangles, drawn in this one's place while this one's bounding sphere is less
    /// than <see cref="SimplerBelow"/> pixels across on screen; it may have a simpler one of its own.
    /// </summary>
    public Mesh? Simpler { get; set; }

    /// <summary>
    /// On-screen size in pixels below which <see cref="Simpler"/> is drawn: of <see cref="RoundSize"/> when the mesh
    /// has one, else of its bounding sphere's diameter.
    /// </summary>
    public float SimplerBelow { get; set; }

    /// <summary>
    /// The diameter of the largest round shape in the mesh (0: none known): how big its tessellation shows, which
    /// decides when a simpler version looks the same.
    /// </summary>
    public float RoundSize { get; set; }
    public int VertexCount => _vertices.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Setting the positions also recalculates the bounds.</summary>
    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            CheckWritable();
            _vertices = value ?? Array.Empty<Vector3>();
            RecalculateBounds();
            Changed();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set { CheckWritable(); _normals = value ?? Array.Empty<Vector3>(); Changed(); }
    }

    public Vector2[] UV
    {
        get => _uv;
        set { CheckWritable(); _uv = value ?? Array.Empty<Vector2>(); Changed(); }
    }

    public Color[] Colors
    {
        get => _colors;
        set { CheckWritable(); _colors = value ?? Array.Empty<Color>(); Changed(); }
    }

    /// <summary>Vertex indices, three per triangle; each must name an existing vertex.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            CheckWritable();
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0)
                throw new ArgumentException($"Mesh '{Name}': triangle index count {value.Length} is not a multiple of 3.");
            for (int i = 0; i < value.Length; i++)
            {
                if ((uint)value[i] >= (uint)_vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), $"Mesh '{Name}': triangle index {value[i]} at {i} is outside the {_vertices.Length} vertices.");
            }
            _triangles = value;
            Changed();
        }
    }

    /// <summary>True when the normals, colours and texture coordinates each match the vertex count (or are absent).</summary>
    public bool HasConsistentAttributes
        => (_normals.Length == 0 || _normals.Length == _vertices.Length)
        && (_colors.Length == 0 || _colors.Length == _vertices.Length)
        && (_uv.Length == 0 || _uv.Length == _vertices.Length);

    public void SetVertices(List<Vector3> vertices) => Vertices = vertices.ToArray();
    public void SetNormals(List<Vector3> normals) => Normals = normals.ToArray();
    public void SetColors(List<Color> colors) => Colors = colors.ToArray();
    public void SetUVs(List<Vector2> uv) => UV = uv.ToArray();
    public void SetTriangles(List<int> triangles) => Triangles = triangles.ToArray();

    public void Clear()
    {
        CheckWritable();
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _triangles = Array.Empty<int>();
        Bounds = default;
        Changed();
    }

    /// <summary>Call after editing the arrays in place, so the renderer uploads them again (the bounds are recalculated).</summary>
    public void MarkChanged()
    {
        CheckWritable();
        RecalculateBounds();
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        var b = new Bounds();
        b.SetMinMax(min, max);
        Bounds = b;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        CheckWritable();
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            Vector3 n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            Vector3 n = Mathf.SafeNormalize(normals[i]);
            normals[i] = n == Vector3.Zero ? Vector3.UnitY : n;
        }
        _normals = normals;
        Changed();
    }

    /// <summary>Freezes a shared mesh.</summary>
    internal Mesh MakeReadOnly()
    {
        IsReadOnly = true;
        return this;
    }

    void Changed() => Version++;

    void CheckWritable()
    {
        if (IsReadOnly) throw new InvalidOperationException($"Mesh '{Name}' is shared and cannot be changed; build a new Mesh instead.");
    }
}
