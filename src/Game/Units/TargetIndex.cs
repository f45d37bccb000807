using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Game.Config;

namespace Hivefront.Game.Units;

/// <summary>
/// A uniform grid over one team's units, built from the finder's list at the first search of a frame, so a
/// nearest-enemy search looks at the cells round the searcher instead of at every enemy. It gives exactly the
/// answer of the plain scan (<see cref="Scan"/>): the same distance test on the ground plane, strictly inside the
/// range, the earlier entry of the list on equal distances, and the last base of the list as the castle target.
/// Units stand still between the first search of a frame and the end of Update (agents move after Update), except
/// a unit that walks without an agent, which marks the index stale (<see cref="Invalidate"/>).
/// </summary>
public sealed class TargetIndex
{
    /// <summary>Side of a grid cell in world units.</summary>
    public const float CellSize = 4f;
    const int MaxCellsPerAxis = 512;

    sealed class WorldState
    {
        public readonly List<(TargetCollector Collector, TargetIndex Index)> Indexes = new();
        public int Version;
    }

    // Each world indexes its own units.
    static readonly WorldLocal<WorldState> s_world = new(static () => new WorldState());

    /// <summary>Forces every index to be built again at its next search (a unit moved during Update).</summary>
    public static void Invalidate() => s_world.Value.Version++;

    public static TargetIndex For(TargetCollector collector)
    {
        WorldState world = s_world.Value;
        List<(TargetCollector Collector, TargetIndex Index)> indexes = world.Indexes;
        for (int i = 0; i < indexes.Count; i++)
        {
            if (ReferenceEquals(indexes[i].Collector, collector)) return indexes[i].Index.Fresh(collector, world.Version);
        }
        var index = new TargetIndex();
        indexes.Add((collector, index));
        return index.Fresh(collector, world.Version);
    }

    // Entries of the list at build time, by their index in it.
    GameObject?[] _go = Array.Empty<GameObject?>();
    UnitIdentity?[] _identity = Array.Empty<UnitIdentity?>();
    // What the entry's object was found to carry, kept while the same object stays at that place of the list and
    // its components stay (their count, none of them destroyed): most frames the list is the last frame's.
    UnitEntity?[] _unit = Array.Empty<UnitEntity?>();
    int[] _componentCount = Array.Empty<int>();
    float[] _x = Array.Empty<float>(), _z = Array.Empty<float>();
    int[] _cellOf = Array.Empty<int>();
    // Bases of the list, in list order.
    int[] _bases = Array.Empty<int>();
    int _baseCount;
    // Candidates per cell (list indexes, ascending), as a counting sort: cell c holds _items[_start[c].._start[c + 1]].
    int[] _start = Array.Empty<int>(), _items = Array.Empty<int>();
    // Where the next entry of each cell goes while filling.
    int[] _fill = Array.Empty<int>();
    int _count, _width, _depth;
    float _originX, _originZ, _cell = CellSize;

    int _builtFrame = -1, _builtVersion = -1;
    GameObject[]? _builtFrom;

    TargetIndex Fresh(TargetCollector collector, int version)
    {
        GameObject[] targets = collector.Targets;
        if (_builtFrame != Time.FrameCount || _builtVersion != version || !ReferenceEquals(_builtFrom, targets) || _count != targets.Length)
            Build(targets, version);
        return this;
    }

    void Build(GameObject[] targets, int version)
    {
        _builtFrame = Time.FrameCount;
        _builtVersion = version;
        _builtFrom = targets;
        int n = targets.Length;
        _count = n;
        if (_go.Length < n)
        {
            int size = Math.Max(n, _go.Length * 2);
            Array.Resize(ref _go, size);
            Array.Resize(ref _identity, size);
            Array.Resize(ref _unit, size);
            Array.Resize(ref _componentCount, size);
            _x = new float[size];
            _z = new float[size];
            _cellOf = new int[size];
            _bases = new int[size];
            _items = new int[size];
        }

        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        _baseCount = 0;
        for (int i = 0; i < n; i++)
        {
            GameObject go = targets[i];
            _cellOf[i] = -1;
            if (go is null || go.IsDestroyed)
            {
                _go[i] = go;
                continue;
            }
            int components = go.Components.Count;
            UnitEntity? unit = _unit[i];
            UnitIdentity? identity = _identity[i];
            if (!ReferenceEquals(_go[i], go) || _componentCount[i] != components || (unit is not null && unit.IsDestroyed) || (identity is not null && identity.IsDestroyed))
            {
                _go[i] = go;
                _componentCount[i] = components;
                _unit[i] = unit = go.GetComponent<UnitEntity>();
                _identity[i] = go.GetComponent<UnitIdentity>();
            }
            if (unit?.unitTem is { Type: (int)UnitType.Base })
            {
                _bases[_baseCount++] = i;
                continue;
            }
            Vector3 p = go.Transform.Position;
            _x[i] = p.X;
            _z[i] = p.Z;
            _cellOf[i] = 0;
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Z < minZ) minZ = p.Z;
            if (p.Z > maxZ) maxZ = p.Z;
        }

        if (minX > maxX)
        {
            minX = maxX = minZ = maxZ = 0f;
        }
        _cell = CellSize;
        float span = MathF.Max(maxX - minX, maxZ - minZ);
        if (float.IsFinite(span) && span / _cell > MaxCellsPerAxis - 1) _cell = span / (MaxCellsPerAxis - 1);
        _originX = minX;
        _originZ = minZ;
        _width = Math.Clamp(CellIndex(maxX - minX) + 1, 1, MaxCellsPerAxis);
        _depth = Math.Clamp(CellIndex(maxZ - minZ) + 1, 1, MaxCellsPerAxis);
        int cells = _width * _depth;
        if (_start.Length < cells + 1) _start = new int[Math.Max(cells + 1, _start.Length * 2)];
        Array.Clear(_start, 0, cells + 1);

        for (int i = 0; i < n; i++)
        {
            if (_cellOf[i] < 0) continue;
            int c = CellX(_x[i]) + CellZ(_z[i]) * _width;
            _cellOf[i] = c;
            _start[c + 1]++;
        }
        for (int c = 0; c < cells; c++) _start[c + 1] += _start[c];
        // Fill in list order, so every cell lists its entries in ascending list index.
        if (_fill.Length < cells) _fill = new int[_start.Length];
        Array.Copy(_start, _fill, cells);
        for (int i = 0; i < n; i++)
        {
            int c = _cellOf[i];
            if (c < 0) continue;
            _items[_fill[c]++] = i;
        }
    }


    int CellIndex(float offset) => float.IsFinite(offset) ? (int)MathF.Floor(offset / _cell) : 0;
    int CellX(float x) => Math.Clamp(CellIndex(x - _originX), 0, _width - 1);
    int CellZ(float z) => Math.Clamp(CellIndex(z - _originZ), 0, _depth - 1);

    /// <summary>
    /// The nearest candidate strictly closer than <paramref name="minDistance"/> (which becomes its distance), and the
    /// castle target of <paramref name="searcher"/> refreshed from the bases of the list.
    /// </summary>
    public GameObject? Nearest(UnitEntity searcher, ref float minDistance)
    {
        Parameter parameter = searcher.parameter;
        for (int b = _baseCount - 1; b >= 0; b--)
        {
            GameObject? baseGo = _go[_bases[b]];
            if (baseGo is null || baseGo.IsDestroyed) continue;
            parameter.castleTargetGo = baseGo;
            break;
        }
        if (_count == 0) return null;

        Vector3 me = searcher.Transform.Position;
        string[] except = parameter.searchExceptLogicTags;
        float r = minDistance;
        // A little wider than the range: the cells only narrow the candidates, the distance test decides.
        float pad = r + 1e-3f + MathF.Abs(r) * 1e-5f;
        int x0 = CellX(me.X - pad), x1 = CellX(me.X + pad), z0 = CellZ(me.Z - pad), z1 = CellZ(me.Z + pad);
        if (!float.IsFinite(pad))
        {
            x0 = z0 = 0;
            x1 = _width - 1;
            z1 = _depth - 1;
        }
        int best = -1;
        float bestDistance = minDistance;
        for (int cz = z0; cz <= z1; cz++)
        {
            for (int cx = x0; cx <= x1; cx++)
            {
                int c = cx + cz * _width;
                for (int k = _start[c], end = _start[c + 1]; k < end; k++)
                {
                    int i = _items[k];
                    GameObject? go = _go[i];
                    if (go is null || go.IsDestroyed) continue;
                    UnitIdentity? id = _identity[i];
                    if (id is not null && except.Length > 0 && id.checkHasTags(except)) continue;
                    float d = Vector3.Distance(me, new Vector3(_x[i], me.Y, _z[i]));
                    if (d < bestDistance || (d == bestDistance && best >= 0 && i < best))
                    {
                        bestDistance = d;
                        best = i;
                    }
                }
            }
        }
        if (best < 0) return null;
        minDistance = bestDistance;
        return _go[best];
    }

    /// <summary>
    /// The plain search over every entry in list order: bases become the castle target, excepted logic tags are
    /// skipped, the first entry strictly nearer than the running minimum wins.
    /// </summary>
    public static GameObject? Scan(UnitEntity searcher, GameObject[] targets, ref float minDistance)
    {
        Parameter parameter = searcher.parameter;
        Vector3 me = searcher.Transform.Position;
        GameObject? nearest = null;
        for (int i = 0; i < targets.Length; i++)
        {
            GameObject go = targets[i];
            if (go is null || go.IsDestroyed) continue;
            UnitEntity? unit = go.GetComponent<UnitEntity>();
            if (unit?.unitTem is { Type: (int)UnitType.Base })
            {
                parameter.castleTargetGo = go;
                continue;
            }
            UnitIdentity? id = go.GetComponent<UnitIdentity>();
            if (id is not null && id.checkHasTags(parameter.searchExceptLogicTags)) continue;
            Vector3 p = go.Transform.Position;
            float d = Vector3.Distance(me, new Vector3(p.X, me.Y, p.Z));
            if (d < minDistance)
            {
                minDistance = d;
                nearest = go;
            }
        }
        return nearest;
    }
}
