using System.Numerics;

namespace Hivefront.Engine.Physics;

/// <summary>
/// The broad phase: a sparse uniform grid of cubic cells, each listing the colliders whose world box touches it.
/// A collider is re-filed only when the range of cells it covers changes, so still colliders cost nothing and
/// moving ones touch a handful of cells. Colliders that would cover very many cells (the ground) are kept on a
/// short list that every query also visits. Cells are kept once made, so a level that has been crossed once
/// allocates nothing more.
/// </summary>
internal sealed class SpatialGrid
{
    const int MaxCellsPerCollider = 64;

    sealed class Cell
    {
        public Collider[] Items = new Collider[16];
        public int Count;

        public void Add(Collider c)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = c;
        }

        public void Remove(Collider c)
        {
            for (int i = 0; i < Count; i++)
            {
                if (Items[i] != c) continue;
                Items[i] = Items[--Count];
                Items[Count] = null!;
                return;
            }
        }
    }

    readonly Dictionary<long, Cell> _cells = new();
    readonly List<Collider> _oversized = new();
    float _cellSize = 4f, _inv = 0.25f;
    Vector3 _contentMin = new(float.MaxValue), _contentMax = new(float.MinValue);
    int _stamp;

    public float CellSize => _cellSize;
    public int OversizedCount => _oversized.Count;

    /// <summary>Changes the cell size; the caller refiles every collider afterwards.</summary>
    public void Reset(float cellSize)
    {
        _cellSize = cellSize;
        _inv = 1f / cellSize;
        _cells.Clear();
        _oversized.Clear();
        _contentMin = new Vector3(float.MaxValue);
        _contentMax = new Vector3(float.MinValue);
    }

    static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    int CellOf(float v) => (int)MathF.Floor(v * _inv);

    public void Insert(Collider c)
    {
        ref readonly WorldShape s = ref c.shape;
        c.cellMinX = CellOf(s.Min.X); c.cellMinY = CellOf(s.Min.Y); c.cellMinZ = CellOf(s.Min.Z);
        c.cellMaxX = CellOf(s.Max.X); c.cellMaxY = CellOf(s.Max.Y); c.cellMaxZ = CellOf(s.Max.Z);
        c.inGrid = true;
        _contentMin = Vector3.Min(_contentMin, s.Min);
        _contentMax = Vector3.Max(_contentMax, s.Max);
        long cells = (long)(c.cellMaxX - c.cellMinX + 1) * (c.cellMaxY - c.cellMinY + 1) * (c.cellMaxZ - c.cellMinZ + 1);
        if (cells > MaxCellsPerCollider || cells <= 0)
        {
            c.oversized = true;
            _oversized.Add(c);
            return;
        }
        c.oversized = false;
        for (int x = c.cellMinX; x <= c.cellMaxX; x++)
            for (int y = c.cellMinY; y <= c.cellMaxY; y++)
                for (int z = c.cellMinZ; z <= c.cellMaxZ; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out Cell? cell)) _cells[key] = cell = new Cell();
                    cell.Add(c);
                }
    }

    public void Remove(Collider c)
    {
        if (!c.inGrid) return;
        c.inGrid = false;
        if (c.oversized)
        {
            _oversized.Remove(c);
            return;
        }
        for (int x = c.cellMinX; x <= c.cellMaxX; x++)
            for (int y = c.cellMinY; y <= c.cellMaxY; y++)
                for (int z = c.cellMinZ; z <= c.cellMaxZ; z++)
                    if (_cells.TryGetValue(Key(x, y, z), out Cell? cell)) cell.Remove(c);
    }

    /// <summary>Refiles a collider whose shape changed, if it now covers other cells.</summary>
    public void Update(Collider c)
    {
        if (!c.inGrid)
        {
            Insert(c);
            return;
        }
        ref readonly WorldShape s = ref c.shape;
        _contentMin = Vector3.Min(_contentMin, s.Min);
        _contentMax = Vector3.Max(_contentMax, s.Max);
        if (CellOf(s.Min.X) == c.cellMinX && CellOf(s.Min.Y) == c.cellMinY && CellOf(s.Min.Z) == c.cellMinZ
            && CellOf(s.Max.X) == c.cellMaxX && CellOf(s.Max.Y) == c.cellMaxY && CellOf(s.Max.Z) == c.cellMaxZ) return;
        Remove(c);
        Insert(c);
    }

    /// <summary>Starts a query: colliders met again in it are reported once.</summary>
    int NextStamp()
    {
        if (++_stamp == int.MaxValue) _stamp = 1;
        return _stamp;
    }

    /// <summary>Every filed collider whose box meets [min, max], each once, into <paramref name="results"/> (not cleared).</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        int stamp = NextStamp();
        for (int i = 0; i < _oversized.Count; i++)
        {
            Collider c = _oversized[i];
            c.queryStamp = stamp;
            if (BoxesMeet(c.shape, min, max)) results.Add(c);
        }
        int x0 = CellOf(min.X), y0 = CellOf(min.Y), z0 = CellOf(min.Z);
        int x1 = CellOf(max.X), y1 = CellOf(max.Y), z1 = CellOf(max.Z);
        long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        if (span > _cells.Count * 2L)
        {
            // A query wider than the filled part of the world: walk the cells that exist instead.
            foreach (Cell cell in _cells.Values) Collect(cell, stamp, min, max, results);
            return;
        }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                    if (_cells.TryGetValue(Key(x, y, z), out Cell? cell)) Collect(cell, stamp, min, max, results);
    }

    static void Collect(Cell cell, int stamp, Vector3 min, Vector3 max, List<Collider> results)
    {
        Collider[] items = cell.Items;
        for (int i = 0; i < cell.Count; i++)
        {
            Collider c = items[i];
            if (c.queryStamp == stamp) continue;
            c.queryStamp = stamp;
            if (BoxesMeet(c.shape, min, max)) results.Add(c);
        }
    }

    internal static bool BoxesMeet(in WorldShape s, Vector3 min, Vector3 max)
        => s.Min.X <= max.X && s.Max.X >= min.X && s.Min.Y <= max.Y && s.Max.Y >= min.Y && s.Min.Z <= max.Z && s.Max.Z >= min.Z;

    /// <summary>
    /// Walks the cells along a ray in order (3D digital differential analyser), handing each collider met to
    /// <paramref name="visit"/> once. The visitor returns the distance of the best hit so far; the walk stops once
    /// that hit lies before the cell being left.
    /// </summary>
    public void Traverse<TVisitor>(Vector3 origin, Vector3 dir, float maxDistance, ref TVisitor visitor) where TVisitor : struct, IRayVisitor
    {
        int stamp = NextStamp();
        for (int i = 0; i < _oversized.Count; i++)
        {
            Collider c = _oversized[i];
            c.queryStamp = stamp;
            visitor.Visit(c);
        }
        if (_cells.Count == 0) return;
        // Clip the ray to the part of space that ever held colliders.
        if (!ClipToBox(origin, dir, _contentMin - new Vector3(1e-3f), _contentMax + new Vector3(1e-3f), out float tStart, out float tEnd)) return;
        tEnd = MathF.Min(tEnd, maxDistance);
        if (tStart > tEnd) return;
        Vector3 p = origin + dir * tStart;
        int x = CellOf(p.X), y = CellOf(p.Y), z = CellOf(p.Z);
        int stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
        int stepY = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0;
        int stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        float nextX = stepX != 0 ? ((x + (stepX > 0 ? 1 : 0)) * _cellSize - origin.X) / dir.X : float.PositiveInfinity;
        float nextY = stepY != 0 ? ((y + (stepY > 0 ? 1 : 0)) * _cellSize - origin.Y) / dir.Y : float.PositiveInfinity;
        float nextZ = stepZ != 0 ? ((z + (stepZ > 0 ? 1 : 0)) * _cellSize - origin.Z) / dir.Z : float.PositiveInfinity;
        float dx = stepX != 0 ? _cellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float dy = stepY != 0 ? _cellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float dz = stepZ != 0 ? _cellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        for (int guard = 0; guard < 1_000_000; guard++)
        {
            if (_cells.TryGetValue(Key(x, y, z), out Cell? cell))
            {
                Collider[] items = cell.Items;
                for (int i = 0; i < cell.Count; i++)
                {
                    Collider c = items[i];
                    if (c.queryStamp == stamp) continue;
                    c.queryStamp = stamp;
                    visitor.Visit(c);
                }
            }
            float leave = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            if (visitor.Best <= leave || leave > tEnd) return;
            if (nextX <= nextY && nextX <= nextZ) { x += stepX; nextX += dx; }
            else if (nextY <= nextZ) { y += stepY; nextY += dy; }
            else { z += stepZ; nextZ += dz; }
        }
    }

    static bool ClipToBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = float.PositiveInfinity;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i]) return false;
                continue;
            }
            float inv = 1f / di;
            float a = (min[i] - oi) * inv, b = (max[i] - oi) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }
}

/// <summary>Receives the colliders met along a ray; <see cref="Best"/> is the distance of the nearest hit kept so far.</summary>
internal interface IRayVisitor
{
    float Best { get; }
    void Visit(Collider c);
}
