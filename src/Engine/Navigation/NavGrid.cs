using System.Numerics;

namespace Hivefront.Engine.Navigation;

/// <summary>
/// A walkable surface as a grid of square cells on the XZ plane, each with a ground height and a walkable flag.
/// Obstacles are grown by the agent radius when the grid is built, so an agent's centre may go anywhere inside a
/// walkable cell. Paths are found with A* over the eight neighbours (never cutting a blocked corner) and then
/// straightened by line of sight, so corners sit only where the way actually turns.
/// </summary>
internal sealed class NavGrid
{
    public readonly float CellSize;
    public readonly float OriginX, OriginZ;
    public readonly int Width, Depth;
    public readonly bool[] Ground;
    public readonly bool[] Walkable;
    public readonly float[] Heights;
    readonly float _inv;

    // A* state, reused between searches (a stamp per search instead of clearing). One record per cell keeps a
    // visit to one cache line.
    struct Node
    {
        public float G;
        public int Parent;
        public int Seen;
        public int Closed;
    }

    struct HeapEntry
    {
        public float Key;
        public int Node;
    }

    Node[] _nodes = Array.Empty<Node>();
    int _search;
    HeapEntry[] _heap = new HeapEntry[256];
    int _heapCount;
    readonly List<int> _cells = new(256);
    readonly List<Vector3> _turns = new(64);
    readonly List<int> _candidates = new(32);

    public NavGrid(float originX, float originZ, int width, int depth, float cellSize)
    {
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        _inv = 1f / cellSize;
        Ground = new bool[width * depth];
        Walkable = new bool[width * depth];
        Heights = new float[width * depth];
    }

    public int CellCount => Width * Depth;

    public float MaxX => OriginX + Width * CellSize;
    public float MaxZ => OriginZ + Depth * CellSize;

    public int CellX(float x) => (int)MathF.Floor((x - OriginX) * _inv);
    public int CellZ(float z) => (int)MathF.Floor((z - OriginZ) * _inv);
    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;
    public bool IsWalkable(int x, int z) => InBounds(x, z) && Walkable[z * Width + x];
    public bool IsWalkable(float x, float z) => IsWalkable(CellX(x), CellZ(z));
    public Vector3 CellCenter(int x, int z) => new(OriginX + (x + 0.5f) * CellSize, Heights[z * Width + x], OriginZ + (z + 0.5f) * CellSize);
    public Vector3 CellCenter(int index) => CellCenter(index % Width, index / Width);

    public bool Contains(float x, float z) => x >= OriginX && x < MaxX && z >= OriginZ && z < MaxZ;

    /// <summary>Ground height under the point (clamped into the grid).</summary>
    public float HeightAt(float x, float z)
    {
        int cx = Math.Clamp(CellX(x), 0, Width - 1), cz = Math.Clamp(CellZ(z), 0, Depth - 1);
        return Heights[cz * Width + cx];
    }

    /// <summary>Horizontal distance from the point to the grid's area (0 inside).</summary>
    public float DistanceToArea(float x, float z)
    {
        float dx = MathF.Max(0f, MathF.Max(OriginX - x, x - MaxX));
        float dz = MathF.Max(0f, MathF.Max(OriginZ - z, z - MaxZ));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> within <paramref name="maxDistance"/> (measured in 3D
    /// to the ground point): the point itself on a walkable cell, otherwise the nearest point of the nearest
    /// walkable cell, searched ring by ring.
    /// </summary>
    public bool Sample(Vector3 p, float maxDistance, out Vector3 result)
    {
        int cx = CellX(p.X), cz = CellZ(p.Z);
        if (IsWalkable(cx, cz))
        {
            result = new Vector3(p.X, Heights[cz * Width + cx], p.Z);
            return Vector3.Distance(result, p) <= maxDistance;
        }
        float best = float.MaxValue;
        result = default;
        int maxRing = (int)MathF.Ceiling(MathF.Min(maxDistance, 1e5f) * _inv) + 1;
        maxRing = Math.Min(maxRing, Math.Max(Width, Depth) + Math.Max(Math.Abs(cx), Math.Abs(cz)));
        for (int ring = 1; ring <= maxRing; ring++)
        {
            // The nearest point of any cell in this ring is at least (ring − 1) cells away.
            if ((ring - 1) * CellSize > best) break;
            for (int i = -ring; i <= ring; i++)
            {
                TryCell(cx + i, cz - ring, p, ref best, ref result);
                TryCell(cx + i, cz + ring, p, ref best, ref result);
                if (i != -ring && i != ring)
                {
                    TryCell(cx - ring, cz + i, p, ref best, ref result);
                    TryCell(cx + ring, cz + i, p, ref best, ref result);
                }
            }
        }
        return best <= maxDistance;
    }

    void TryCell(int x, int z, Vector3 p, ref float best, ref Vector3 result)
    {
        if (!IsWalkable(x, z)) return;
        // Nearest point of the cell, kept a hair inside so it maps back to this cell.
        float e = CellSize * 1e-3f;
        float x0 = OriginX + x * CellSize, z0 = OriginZ + z * CellSize;
        var q = new Vector3(Math.Clamp(p.X, x0 + e, x0 + CellSize - e), Heights[z * Width + x], Math.Clamp(p.Z, z0 + e, z0 + CellSize - e));
        float d = Vector3.Distance(q, p);
        if (d < best)
        {
            best = d;
            result = q;
        }
    }

    /// <summary>
    /// True when the straight line from a to b crosses only walkable cells. Every cell the line touches is checked;
    /// where it passes exactly through a cell corner both side cells must be walkable.
    /// </summary>
    public bool LineWalkable(float ax, float az, float bx, float bz)
    {
        float ux = (ax - OriginX) * _inv, uz = (az - OriginZ) * _inv;
        float vx = (bx - OriginX) * _inv, vz = (bz - OriginZ) * _inv;
        int x = (int)MathF.Floor(ux), z = (int)MathF.Floor(uz);
        int ex = (int)MathF.Floor(vx), ez = (int)MathF.Floor(vz);
        if (!IsWalkable(x, z) || !IsWalkable(ex, ez)) return false;
        float dx = vx - ux, dz = vz - uz;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tMaxX = stepX > 0 ? (x + 1 - ux) / dx : stepX < 0 ? (ux - x) / -dx : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (z + 1 - uz) / dz : stepZ < 0 ? (uz - z) / -dz : float.PositiveInfinity;
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (tMaxX > 1f) break;
                if (!IsWalkable(x + stepX, z) || !IsWalkable(x, z + stepZ)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (tMaxX > 1f) break;
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > 1f) break;
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(x, z)) return false;
        }
        return true;
    }

    /// <summary>
    /// The walkable point on the way from a towards b where the line first leaves walkable ground (b itself when
    /// it never does). Used to keep moves on the surface.
    /// </summary>
    public Vector3 LastWalkable(Vector3 a, Vector3 b)
    {
        if (LineWalkable(a.X, a.Z, b.X, b.Z)) return b;
        float lo = 0f, hi = 1f;
        for (int i = 0; i < 12; i++)
        {
            float mid = 0.5f * (lo + hi);
            Vector3 m = Vector3.Lerp(a, b, mid);
            if (LineWalkable(a.X, a.Z, m.X, m.Z)) lo = mid;
            else hi = mid;
        }
        return Vector3.Lerp(a, b, lo);
    }

    // ----- paths -----

    /// <summary>
    /// Corners of the shortest path from <paramref name="start"/> to <paramref name="goal"/> (both already on
    /// walkable cells) into <paramref name="corners"/>, starting with the start point. When the goal cannot be
    /// reached the path ends at the reachable point nearest to it and the result is false.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        int sx = CellX(start.X), sz = CellZ(start.Z), gx = CellX(goal.X), gz = CellZ(goal.Z);
        start.Y = HeightAt(start.X, start.Z);
        goal.Y = HeightAt(goal.X, goal.Z);
        corners.Add(start);
        if (!IsWalkable(sx, sz)) return false;
        if (LineWalkable(start.X, start.Z, goal.X, goal.Z))
        {
            corners.Add(goal);
            return true;
        }
        bool complete = AStar(sz * Width + sx, IsWalkable(gx, gz) ? gz * Width + gx : -1, gx, gz, out int reached);
        // Cells from start to the end reached.
        _cells.Clear();
        for (int c = reached; c >= 0; c = _nodes[c].Parent) _cells.Add(c);
        _cells.Reverse();
        Vector3 end = complete ? goal : CellCenter(reached);
        // Turn points: cells where the run direction changes. Only those next to a blocked cell can be corners of
        // the straightened path (elsewhere the grid merely staircases), so they are the candidates tried first.
        _turns.Clear();
        _candidates.Clear();
        for (int i = 1; i < _cells.Count - 1; i++)
        {
            int a = _cells[i - 1], b = _cells[i], c = _cells[i + 1];
            if (b - a == c - b) continue;
            if (NearBlocked(b)) _candidates.Add(_turns.Count);
            _turns.Add(CellCenter(b));
        }
        _candidates.Add(_turns.Count);
        _turns.Add(end);
        // Greedy line of sight: from each corner, the farthest candidate still in sight is the next corner. When
        // not even the nearest candidate is in sight, the plain turn points up to it are walked instead.
        Vector3 anchor = start;
        int from = 0;
        int ci = 0;
        while (ci < _candidates.Count)
        {
            Vector3 first = _turns[_candidates[ci]];
            if (!LineWalkable(anchor.X, anchor.Z, first.X, first.Z))
            {
                anchor = Straighten(anchor, from, _candidates[ci], corners);
                from = _candidates[ci] + 1;
                ci++;
                continue;
            }
            while (ci + 1 < _candidates.Count)
            {
                Vector3 t = _turns[_candidates[ci + 1]];
                if (!LineWalkable(anchor.X, anchor.Z, t.X, t.Z)) break;
                ci++;
            }
            anchor = _turns[_candidates[ci]];
            corners.Add(anchor);
            from = _candidates[ci] + 1;
            ci++;
        }
        return complete;
    }

    /// <summary>Greedy line of sight over the turn points from..to (inclusive), starting at anchor; returns the last corner.</summary>
    Vector3 Straighten(Vector3 anchor, int from, int to, List<Vector3> corners)
    {
        int k = from;
        while (k <= to)
        {
            int next = k;
            while (next + 1 <= to && LineWalkable(anchor.X, anchor.Z, _turns[next + 1].X, _turns[next + 1].Z)) next++;
            corners.Add(_turns[next]);
            anchor = _turns[next];
            k = next + 1;
        }
        return anchor;
    }

    bool NearBlocked(int cell)
    {
        int x = cell % Width, z = cell / Width;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
                if (!IsWalkable(x + dx, z + dz)) return true;
        return false;
    }

    /// <summary>
    /// Weight on the A* heuristic. Above 1 the search heads for the goal and expands far fewer cells; the cell
    /// path may then be up to this factor longer than the shortest, but after straightening the difference is
    /// small (about 1 % on the benchmark lane, against three times the search time at 1).
    /// </summary>
    const float HeuristicWeight = 1.2f;

    bool AStar(int start, int goal, int gx, int gz, out int reached)
    {
        int n = CellCount;
        if (_nodes.Length < n) _nodes = new Node[n];
        if (++_search == int.MaxValue)
        {
            for (int i = 0; i < _nodes.Length; i++) _nodes[i].Seen = _nodes[i].Closed = 0;
            _search = 1;
        }
        int search = _search;
        Node[] nodes = _nodes;
        bool[] walkable = Walkable;
        int width = Width;
        _heapCount = 0;
        nodes[start].G = 0f;
        nodes[start].Parent = -1;
        nodes[start].Seen = search;
        float bestH = Heuristic(start % width, start / width, gx, gz);
        Push(start, bestH);
        reached = start;
        const float Diagonal = 1.41421356f;
        while (_heapCount > 0)
        {
            int cur = Pop();
            ref Node c = ref nodes[cur];
            if (c.Closed == search) continue;
            c.Closed = search;
            if (cur == goal)
            {
                reached = cur;
                return true;
            }
            int cx = cur % width, cz = cur / width;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                reached = cur;
            }
            float gc = c.G;
            for (int dz = -1; dz <= 1; dz++)
            {
                int nz = cz + dz;
                if ((uint)nz >= (uint)Depth) continue;
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx;
                    if ((uint)nx >= (uint)width) continue;
                    int nb = nz * width + nx;
                    if (!walkable[nb]) continue;
                    float cost = 1f;
                    if (dx != 0 && dz != 0)
                    {
                        if (!walkable[cz * width + nx] || !walkable[nz * width + cx]) continue;
                        cost = Diagonal;
                    }
                    ref Node nbNode = ref nodes[nb];
                    if (nbNode.Closed == search) continue;
                    float g = gc + cost;
                    if (nbNode.Seen == search && g >= nbNode.G) continue;
                    nbNode.Seen = search;
                    nbNode.G = g;
                    nbNode.Parent = cur;
                    Push(nb, g + Heuristic(nx, nz, gx, gz) * HeuristicWeight);
                }
            }
        }
        return false;
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi + 0.41421356f * lo;
    }

    void Push(int node, float key)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heapCount * 2);
        HeapEntry[] heap = _heap;
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p].Key <= key) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = new HeapEntry { Key = key, Node = node };
    }

    int Pop()
    {
        HeapEntry[] heap = _heap;
        int top = heap[0].Node;
        int last = --_heapCount;
        if (last > 0)
        {
            HeapEntry moving = heap[last];
            int i = 0;
            while (true)
            {
                int l = 2 * i + 1;
                if (l >= last) break;
                int r = l + 1;
                int c = r < last && heap[r].Key < heap[l].Key ? r : l;
                if (heap[c].Key >= moving.Key) break;
                heap[i] = heap[c];
                i = c;
            }
            heap[i] = moving;
        }
        return top;
    }
}
