using System.Collections.Immutable;
using System.Numerics;

namespace Hivefront.Engine.Navigation;

/// <summary>
/// A walkable surface as a grid of square cells on the XZ plane, each with a ground height and a walkable flag.
/// Obstacles are grown by the agent radius when the grid is built, so an agent's centre may go anywhere inside a
/// walkable cell. Paths are found with jump point search over the eight neighbours (never cutting a blocked
/// corner), which gives a shortest cell path, then straightened by line of sight, so corners sit only where the
/// way actually turns.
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
        public float G;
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
        bool complete = Search(sx, sz, gx, gz, out int reached);
        // Cells from start to the end reached: each leg between jump points is one straight or diagonal run.
        _cells.Clear();
        int pw = PaddedWidth;
        for (int c = (reached / Width + 1) * pw + reached % Width + 1; c >= 0; c = _nodes[c].Parent)
        {
            int p = _nodes[c].Parent;
            int x = c % pw - 1, z = c / pw - 1;
            if (p < 0)
            {
                _cells.Add(z * Width + x);
                break;
            }
            int px = p % pw - 1, pz = p / pw - 1;
            int dx = Math.Sign(px - x), dz = Math.Sign(pz - z);
            for (; x != px || z != pz; x += dx, z += dz) _cells.Add(z * Width + x);
        }
        _cells.Reverse();
        Vector3 end = complete ? goal : CellCenter(reached);
        // Turn points: cells where the run direction changes, and cells next to a blocked cell. Only the latter can
        // be corners of the straightened path (elsewhere the grid merely staircases), so they are the candidates
        // tried first; a run along a wall counts too, since the shortest cell path may turn late or early round a
        // wall's end while the straightened path turns right at it.
        _turns.Clear();
        _candidates.Clear();
        for (int i = 1; i < _cells.Count - 1; i++)
        {
            int a = _cells[i - 1], b = _cells[i], c = _cells[i + 1];
            bool near = NearBlocked(b);
            if (b - a == c - b && !near) continue;
            if (near) _candidates.Add(_turns.Count);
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

    // ----- search -----
    //
    // Jump point search over the eight neighbours with an exact octile heuristic: the cell path is a shortest one.
    // Runs of open ground are crossed by scanning cells, and only cells where the way may turn (a blocked cell
    // beside the run ends) enter the open list, so a pocket in front of a wall costs scans, not heap work. A
    // diagonal step needs both side cells open, as everywhere on this grid, so a diagonal run has no forced turns.
    //
    // The search runs on a copy of the walkable flags with a blocked border (no bounds checks); its cells are
    // numbered (z + 1) * (Width + 2) + x + 1. The same copy carries connected areas: an unreachable goal is seen
    // at once and the search goes to the reachable cell nearest to it instead of filling the whole area. A patch
    // of changed cells (a carving obstacle moved) is copied in place; the areas, which take a pass over the whole
    // grid, are worked out again only when a search on the changed cells fails to reach its goal.

    bool[] _open = Array.Empty<bool>();
    int[] _areaOf = Array.Empty<int>();
    int[] _queue = Array.Empty<int>();
    // Per area: bounds of its cells in padded coordinates (min x, max x, min z, max z).
    int[] _areaBounds = new int[64];
    bool _areasValid, _cellsValid;
    // The open flags again as bits, by rows and by columns (padded coordinates), so a run scans 64 cells a step.
    ulong[] _rows = Array.Empty<ulong>(), _cols = Array.Empty<ulong>();
    int _rowWords, _colWords;

    /// <summary>Jump points taken off the open list by the last search.</summary>
    internal int LastExpanded;
    /// <summary>Octile length, in cells, of the last search's cell path.</summary>
    internal float LastCost;

    /// <summary>The walkable flags of the cells in the rectangle (inclusive, grid coordinates) changed.</summary>
    public void CellsChanged(int x0, int z0, int x1, int z1)
    {
        _areasValid = false;
        if (!_cellsValid) return;
        int pw = Width + 2;
        for (int z = z0 + 1; z <= z1 + 1; z++)
        {
            for (int x = x0 + 1; x <= x1 + 1; x++)
            {
                bool w = Walkable[(z - 1) * Width + x - 1];
                _open[z * pw + x] = w;
                ulong rowBit = 1UL << (x & 63), colBit = 1UL << (z & 63);
                ref ulong r = ref _rows[z * _rowWords + (x >> 6)];
                ref ulong c = ref _cols[x * _colWords + (z >> 6)];
                if (w)
                {
                    r |= rowBit;
                    c |= colBit;
                }
                else
                {
                    r &= ~rowBit;
                    c &= ~colBit;
                }
            }
        }
    }

    int PaddedWidth => Width + 2;

    void EnsureCells()
    {
        if (_cellsValid) return;
        int pw = Width + 2, n = pw * (Depth + 2);
        if (_open.Length != n)
        {
            _open = new bool[n];
            _areaOf = new int[n];
            _queue = new int[n];
        }
        else Array.Clear(_open);
        bool[] open = _open;
        for (int z = 0; z < Depth; z++) Array.Copy(Walkable, z * Width, open, (z + 1) * pw + 1, Width);
        int pd = Depth + 2;
        _rowWords = (pw + 63) >> 6;
        _colWords = (pd + 63) >> 6;
        if (_rows.Length != _rowWords * pd) _rows = new ulong[_rowWords * pd];
        else Array.Clear(_rows);
        if (_cols.Length != _colWords * pw) _cols = new ulong[_colWords * pw];
        else Array.Clear(_cols);
        ulong[] rows = _rows, cols = _cols;
        int rowWords = _rowWords, colWords = _colWords;
        for (int z = 1; z <= Depth; z++)
        {
            int row = z * pw, rowBits = z * rowWords, zWord = z >> 6;
            ulong zBit = 1UL << (z & 63);
            for (int x = 1; x <= Width; x++)
            {
                if (!open[row + x]) continue;
                rows[rowBits + (x >> 6)] |= 1UL << (x & 63);
                cols[x * colWords + zWord] |= zBit;
            }
        }
        _cellsValid = true;
        _areasValid = false;
    }

    void EnsureAreas()
    {
        if (_areasValid) return;
        EnsureCells();
        int pw = Width + 2, n = pw * (Depth + 2);
        bool[] open = _open;
        int[] areaOf = _areaOf, queue = _queue;
        Array.Clear(areaOf);
        // Four-neighbour flood fill: a diagonal step needs both side cells, so it joins nothing the straight steps don't.
        int areas = 0;
        for (int i = pw; i < n - pw; i++)
        {
            if (!open[i] || areaOf[i] != 0) continue;
            int area = ++areas;
            int head = 0, tail = 0;
            queue[tail++] = i;
            areaOf[i] = area;
            while (head < tail)
            {
                int c = queue[head++];
                if (open[c - 1] && areaOf[c - 1] == 0) { areaOf[c - 1] = area; queue[tail++] = c - 1; }
                if (open[c + 1] && areaOf[c + 1] == 0) { areaOf[c + 1] = area; queue[tail++] = c + 1; }
                if (open[c - pw] && areaOf[c - pw] == 0) { areaOf[c - pw] = area; queue[tail++] = c - pw; }
                if (open[c + pw] && areaOf[c + pw] == 0) { areaOf[c + pw] = area; queue[tail++] = c + pw; }
            }
        }
        if (_areaBounds.Length < 4 * (areas + 1)) _areaBounds = new int[4 * (areas + 1) * 2];
        int[] bounds = _areaBounds;
        for (int a = 1; a <= areas; a++)
        {
            bounds[4 * a] = bounds[4 * a + 2] = int.MaxValue;
            bounds[4 * a + 1] = bounds[4 * a + 3] = -1;
        }
        for (int z = 1; z <= Depth; z++)
        {
            int row = z * pw;
            for (int x = 1; x <= Width; x++)
            {
                int a = areaOf[row + x];
                if (a == 0) continue;
                int b = 4 * a;
                if (x < bounds[b]) bounds[b] = x;
                if (x > bounds[b + 1]) bounds[b + 1] = x;
                if (z < bounds[b + 2]) bounds[b + 2] = z;
                bounds[b + 3] = z;
            }
        }
        _areasValid = true;
    }

    /// <summary>
    /// The search from the start cell to the goal cell (grid coordinates; the goal may be blocked or off the
    /// grid). The goal's cell when it can be reached; otherwise the cell of the start's area nearest to it (octile
    /// distance, as far as walking goes, then straight distance), searched ring by ring round the goal.
    /// </summary>
    bool Search(int sx, int sz, int gx, int gz, out int reached)
    {
        EnsureCells();
        int pw = Width + 2;
        int start = (sz + 1) * pw + sx + 1;
        if (!_areasValid && InBounds(gx, gz) && _open[(gz + 1) * pw + gx + 1])
        {
            // Areas not known since the cells changed: most goals can still be reached, so search first.
            int goalCell = (gz + 1) * pw + gx + 1;
            int got = Jps(start, goalCell);
            if (got == goalCell)
            {
                reached = gz * Width + gx;
                return true;
            }
        }
        EnsureAreas();
        int area = _areaOf[start];
        int target;
        bool complete = InBounds(gx, gz) && _areaOf[(gz + 1) * pw + gx + 1] == area;
        if (complete) target = (gz + 1) * pw + gx + 1;
        else target = NearestInArea(area, gx + 1, gz + 1);
        int end = Jps(start, target);
        reached = (end / pw - 1) * Width + end % pw - 1;
        return complete && end == target;
    }

    int NearestInArea(int area, int gx, int gz)
    {
        int pw = Width + 2;
        int minX = _areaBounds[4 * area], maxX = _areaBounds[4 * area + 1];
        int minZ = _areaBounds[4 * area + 2], maxZ = _areaBounds[4 * area + 3];
        // Rings closer than the area's bounds hold none of its cells.
        int first = Math.Max(Math.Max(minX - gx, gx - maxX), Math.Max(minZ - gz, gz - maxZ));
        first = Math.Max(first, 0);
        int last = Math.Max(Math.Max(maxX - gx, gx - minX), Math.Max(maxZ - gz, gz - minZ));
        int best = -1;
        float bestH = float.MaxValue;
        int bestD2 = int.MaxValue;
        int[] areaOf = _areaOf;
        for (int ring = first; ring <= last; ring++)
        {
            // Octile distance is at least the ring number.
            if (ring > bestH) break;
            int z0 = Math.Max(gz - ring, minZ), z1 = Math.Min(gz + ring, maxZ);
            for (int z = z0; z <= z1; z++)
            {
                bool edgeRow = z == gz - ring || z == gz + ring;
                if (edgeRow)
                {
                    int x0 = Math.Max(gx - ring, minX), x1 = Math.Min(gx + ring, maxX);
                    for (int x = x0; x <= x1; x++) Consider(x, z);
                }
                else
                {
                    int xl = gx - ring, xr = gx + ring;
                    if (xl >= minX && xl <= maxX) Consider(xl, z);
                    if (ring > 0 && xr >= minX && xr <= maxX) Consider(xr, z);
                }
            }
        }
        return best;

        void Consider(int x, int z)
        {
            int c = z * pw + x;
            if (areaOf[c] != area) return;
            float h = Heuristic(x, z, gx, gz);
            int d2 = (x - gx) * (x - gx) + (z - gz) * (z - gz);
            if (h < bestH || (h == bestH && d2 < bestD2))
            {
                bestH = h;
                bestD2 = d2;
                best = c;
            }
        }
    }

    const float Diagonal = 1.41421356f;

    /// <summary>Jump point search from start to goal (padded cells, same area). Returns the cell the path ends at.</summary>
    int Jps(int start, int goal)
    {
        int n = _open.Length;
        if (_nodes.Length < n) _nodes = new Node[n];
        if (++_search == int.MaxValue)
        {
            for (int i = 0; i < _nodes.Length; i++) _nodes[i].Seen = _nodes[i].Closed = 0;
            _search = 1;
        }
        int search = _search;
        Node[] nodes = _nodes;
        bool[] open = _open;
        int pw = Width + 2;
        int gx = goal % pw, gz = goal / pw;
        _heapCount = 0;
        nodes[start].G = 0f;
        nodes[start].Parent = -1;
        nodes[start].Seen = search;
        float bestH = Heuristic(start % pw, start / pw, gx, gz);
        int reached = start;
        Push(start, bestH, 0f);
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cur = Pop();
            ref Node c = ref nodes[cur];
            if (c.Closed == search) continue;
            c.Closed = search;
            expanded++;
            if (cur == goal)
            {
                reached = cur;
                break;
            }
            int cx = cur % pw, cz = cur / pw;
            float h = Heuristic(cx, cz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                reached = cur;
            }
            float gc = c.G;
            int dirs;
            if (c.Parent < 0) dirs = 0xFF;
            else
            {
                int px = c.Parent % pw, pz = c.Parent / pw;
                dirs = Successors(cur, Math.Sign(cx - px), Math.Sign(cz - pz), pw);
            }
            for (int d = 0; d < 8; d++)
            {
                if ((dirs & (1 << d)) == 0) continue;
                int dx = DirX[d], dz = DirZ[d];
                int jp = dx != 0 && dz != 0 ? JumpDiagonal(cur, dx, dz, goal, pw) : JumpStraight(cx, cz, dx, dz, gx, gz, pw);
                if (jp < 0) continue;
                ref Node nb = ref nodes[jp];
                if (nb.Closed == search) continue;
                int steps = Math.Max(Math.Abs(jp % pw - cx), Math.Abs(jp / pw - cz));
                float g = gc + (dx != 0 && dz != 0 ? steps * Diagonal : steps);
                if (nb.Seen == search && g >= nb.G) continue;
                nb.Seen = search;
                nb.G = g;
                nb.Parent = cur;
                Push(jp, g + Heuristic(jp % pw, jp / pw, gx, gz), g);
            }
        }
        LastExpanded = expanded;
        LastCost = nodes[reached].G;
        return reached;
    }

    static readonly ImmutableArray<int> DirX = [1, -1, 0, 0, 1, 1, -1, -1];
    static readonly ImmutableArray<int> DirZ = [0, 0, 1, -1, 1, -1, 1, -1];

    static int DirBit(int dx, int dz) => dz == 0 ? (dx > 0 ? 1 : 2) : dx == 0 ? (dz > 0 ? 4 : 8) : dx > 0 ? (dz > 0 ? 16 : 32) : (dz > 0 ? 64 : 128);

    /// <summary>The directions worth trying from a jump point reached moving (dx, dz).</summary>
    int Successors(int cur, int dx, int dz, int pw)
    {
        bool[] open = _open;
        int dirs = 0;
        if (dx != 0 && dz != 0)
        {
            bool sideX = open[cur + dx], sideZ = open[cur + dz * pw];
            if (sideX) dirs |= DirBit(dx, 0);
            if (sideZ) dirs |= DirBit(0, dz);
            if (sideX && sideZ) dirs |= DirBit(dx, dz);
        }
        else if (dx != 0)
        {
            bool up = open[cur + pw], down = open[cur - pw];
            if (open[cur + dx])
            {
                dirs |= DirBit(dx, 0);
                if (up) dirs |= DirBit(dx, 1);
                if (down) dirs |= DirBit(dx, -1);
            }
            if (up) dirs |= DirBit(0, 1);
            if (down) dirs |= DirBit(0, -1);
        }
        else
        {
            bool right = open[cur + 1], left = open[cur - 1];
            if (open[cur + dz * pw])
            {
                dirs |= DirBit(0, dz);
                if (right) dirs |= DirBit(1, dz);
                if (left) dirs |= DirBit(-1, dz);
            }
            if (right) dirs |= DirBit(1, 0);
            if (left) dirs |= DirBit(-1, 0);
        }
        return dirs;
    }

    /// <summary>
    /// Straight run along a line of bits (a row, or a column) from <paramref name="pos"/> one way: the first cell
    /// that is the goal (<paramref name="goalPos"/>, −1 when the goal is not on this line) or where a side cell
    /// opens behind a blocked one (the way round that corner starts there); −1 when a blocked cell comes first.
    /// </summary>
    static int Scan(ulong[] bits, int words, int line, int pos, int dir, int goalPos)
    {
        int at = line * words, up = at + words, down = at - words;
        if (dir > 0)
        {
            int start = pos + 1;
            int w = start >> 6;
            ulong mask = ~0UL << (start & 63);
            while (true)
            {
                ulong r = bits[at + w], u = bits[up + w], d = bits[down + w];
                ulong uPrev = w > 0 ? bits[up + w - 1] : 0UL, dPrev = w > 0 ? bits[down + w - 1] : 0UL;
                // A side cell is open and the one behind it is not.
                ulong forced = (u & ~((u << 1) | (uPrev >> 63))) | (d & ~((d << 1) | (dPrev >> 63)));
                ulong stop = (~r | forced) & mask;
                if (stop != 0)
                {
                    int p = (w << 6) + BitOperations.TrailingZeroCount(stop);
                    if (goalPos > pos && goalPos <= p) return goalPos;
                    return ((r >> (p & 63)) & 1UL) == 0 ? -1 : p;
                }
                mask = ~0UL;
                w++;
            }
        }
        else
        {
            int start = pos - 1;
            int w = start >> 6;
            int bit = start & 63;
            ulong mask = bit == 63 ? ~0UL : (1UL << (bit + 1)) - 1;
            while (true)
            {
                ulong r = bits[at + w], u = bits[up + w], d = bits[down + w];
                ulong uNext = w + 1 < words ? bits[up + w + 1] : 0UL, dNext = w + 1 < words ? bits[down + w + 1] : 0UL;
                ulong forced = (u & ~((u >> 1) | (uNext << 63))) | (d & ~((d >> 1) | (dNext << 63)));
                ulong stop = (~r | forced) & mask;
                if (stop != 0)
                {
                    int p = (w << 6) + 63 - BitOperations.LeadingZeroCount(stop);
                    if (goalPos >= 0 && goalPos < pos && goalPos >= p) return goalPos;
                    return ((r >> (p & 63)) & 1UL) == 0 ? -1 : p;
                }
                mask = ~0UL;
                w--;
            }
        }
    }

    /// <summary>Straight run from cell (x, z) along the row (dz = 0) or the column (dx = 0): the jump point or −1.</summary>
    int JumpStraight(int x, int z, int dx, int dz, int goalX, int goalZ, int pw)
    {
        if (dz == 0)
        {
            int p = Scan(_rows, _rowWords, z, x, dx, goalZ == z ? goalX : -1);
            return p < 0 ? -1 : z * pw + p;
        }
        int q = Scan(_cols, _colWords, x, z, dz, goalX == x ? goalZ : -1);
        return q < 0 ? -1 : q * pw + x;
    }

    /// <summary>Diagonal run: a jump point where either straight run from a cell on it finds one.</summary>
    int JumpDiagonal(int from, int dx, int dz, int goal, int pw)
    {
        bool[] open = _open;
        int sz = dz * pw;
        int c = from;
        int x = from % pw, z = from / pw, gx = goal % pw, gz = goal / pw;
        while (true)
        {
            if (!open[c + dx] || !open[c + sz]) return -1;
            c += dx + sz;
            x += dx;
            z += dz;
            if (!open[c]) return -1;
            if (c == goal) return c;
            if (Scan(_rows, _rowWords, z, x, dx, gz == z ? gx : -1) >= 0 || Scan(_cols, _colWords, x, z, dz, gx == x ? gz : -1) >= 0) return c;
        }
    }

    static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi + 0.41421356f * lo;
    }

    // Open list: ties on the estimate go to the deeper entry, which is nearer the goal.
    static bool Before(in HeapEntry a, float key, float g) => a.Key < key || (a.Key == key && a.G >= g);

    void Push(int node, float key, float g)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heapCount * 2);
        HeapEntry[] heap = _heap;
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (Before(heap[p], key, g)) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = new HeapEntry { Key = key, G = g, Node = node };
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
                int c = r < last && !Before(heap[l], heap[r].Key, heap[r].G) ? r : l;
                if (Before(moving, heap[c].Key, heap[c].G)) break;
                heap[i] = heap[c];
                i = c;
            }
            heap[i] = moving;
        }
        return top;
    }
}
