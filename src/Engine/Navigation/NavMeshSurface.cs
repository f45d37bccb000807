using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using PhysicsApi = Hivefront.Engine.Physics.Physics;

namespace Hivefront.Engine.Navigation;

/// <summary>
/// The walkable ground of a level: a grid of cells over an area that is axis-aligned in world space, centred on
/// the object's position plus <see cref="Center"/>. <see cref="BuildNavMesh"/> reads the scene: ground is the top
/// of static solid colliders (no rigid body) on <see cref="GroundLayers"/> under each cell; obstacles are solid
/// colliders on objects carrying an enabled <see cref="NavMeshObstacle"/> (or a parent that does) or lying on
/// <see cref="ObstacleLayers"/>. Obstacles are grown by <see cref="AgentRadius"/> plus the half-diagonal of a
/// cell, so an agent whose centre stays on walkable cells keeps its radius clear of them. Carving obstacles
/// update the cells under them as they move; everything else changes only when the surface is built again.
/// </summary>
public class NavMeshSurface : Behaviour
{
    internal NavGrid? grid;
    internal int version;
    Vector3 _builtOrigin;

    public Vector3 Center { get; set; }
    /// <summary>Extent of the area; Y is the height range searched for ground, centred on the area.</summary>
    public Vector3 Size { get; set; } = new(100f, 20f, 100f);
    public float CellSize { get; set; } = 0.5f;
    public float AgentRadius { get; set; } = 0.5f;
    public float AgentHeight { get; set; } = 2f;
    /// <summary>Colliders on these layers block the surface (none at start: mark obstacles with <see cref="NavMeshObstacle"/>).</summary>
    public LayerMask ObstacleLayers { get; set; }
    public LayerMask GroundLayers { get; set; } = PhysicsApi.AllLayers;
    /// <summary>False: the whole area is flat ground at the surface's height.</summary>
    public bool CollectGround { get; set; } = true;

    public bool IsBuilt => grid is not null;
    public int WalkableCellCount
    {
        get
        {
            if (grid is null) return 0;
            int n = 0;
            foreach (bool w in grid.Walkable) if (w) n++;
            return n;
        }
    }

    /// <summary>The built area in world space.</summary>
    public Bounds AreaBounds
    {
        get
        {
            var b = new Bounds();
            if (grid is null) return b;
            b.SetMinMax(new Vector3(grid.OriginX, _builtOrigin.Y - Size.Y * 0.5f, grid.OriginZ), new Vector3(grid.MaxX, _builtOrigin.Y + Size.Y * 0.5f, grid.MaxZ));
            return b;
        }
    }

    /// <summary>Reads ground and obstacles from the scene's colliders as they are now.</summary>
    public void BuildNavMesh()
    {
        if (!(CellSize > 0f)) throw new InvalidOperationException("Cell size must be above 0.");
        if (!(Size.X > 0f) || !(Size.Z > 0f)) throw new InvalidOperationException("The area must have a size.");
        Vector3 c = Transform.Position + Center;
        int w = Math.Max(1, (int)MathF.Ceiling(Size.X / CellSize)), d = Math.Max(1, (int)MathF.Ceiling(Size.Z / CellSize));
        if ((long)w * d > 16_000_000) throw new InvalidOperationException($"Navigation area of {w} × {d} cells is too large; use larger cells.");
        _builtOrigin = c;
        grid = new NavGrid(c.X - w * CellSize * 0.5f, c.Z - d * CellSize * 0.5f, w, d, CellSize);
        PhysicsApi.SyncTransforms();
        CollectGroundCells();
        RebuildCells(0, 0, w - 1, d - 1);
        version++;
        World.Current.Navigation.SurfaceChanged(this);
    }

    /// <summary>Forgets the built data; agents on it lose their footing.</summary>
    public void RemoveData()
    {
        grid = null;
        version++;
        World.Current.Navigation.SurfaceChanged(this);
    }

    // Scratch for look-ups; one per thread, since worlds on other threads build their surfaces too.
    [ThreadStatic] static List<Collider>? t_found;
    static List<Collider> Found => t_found ??= new List<Collider>();

    void CollectGroundCells()
    {
        NavGrid g = grid!;
        float top = _builtOrigin.Y + Size.Y * 0.5f, bottom = _builtOrigin.Y - Size.Y * 0.5f;
        if (!CollectGround)
        {
            Array.Fill(g.Ground, true);
            Array.Fill(g.Heights, _builtOrigin.Y);
            return;
        }
        Array.Fill(g.Heights, float.NegativeInfinity);
        Found.Clear();
        World.Current.Physics.Query(new Vector3(g.OriginX, bottom, g.OriginZ), new Vector3(g.MaxX, top, g.MaxZ), Found);
        foreach (Collider col in Found)
        {
            if (col.IsTrigger || !GroundLayers.Contains(col.GameObject.Layer) || IsObstacle(col)) continue;
            if (col.AttachedRigidbody is not null) continue;
            WorldShape s = col.shape;
            int x0 = Math.Max(0, g.CellX(s.Min.X)), x1 = Math.Min(g.Width - 1, g.CellX(s.Max.X));
            int z0 = Math.Max(0, g.CellZ(s.Min.Z)), z1 = Math.Min(g.Depth - 1, g.CellZ(s.Max.Z));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    Vector3 cc = g.CellCenter(x, z);
                    var from = new Vector3(cc.X, top, cc.Z);
                    if (!Shapes.Raycast(s, from, -Vector3.UnitY, top - bottom, out float t, out _)) continue;
                    int i = z * g.Width + x;
                    float h = top - t;
                    if (h > g.Heights[i]) g.Heights[i] = h;
                }
            }
        }
        Found.Clear();
        for (int i = 0; i < g.Heights.Length; i++)
        {
            g.Ground[i] = !float.IsNegativeInfinity(g.Heights[i]);
            if (!g.Ground[i]) g.Heights[i] = _builtOrigin.Y;
        }
    }

    internal bool IsObstacle(Collider c)
    {
        if (c.IsTrigger) return false;
        if (ObstacleLayers.Contains(c.GameObject.Layer)) return true;
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            NavMeshObstacle? o = t.GameObject.GetComponent<NavMeshObstacle>();
            if (o is not null) return o.IsActiveAndEnabled;
        }
        return false;
    }

    float BlockRadius => AgentRadius + grid!.CellSize * 0.70711f;

    /// <summary>Walkable = ground and no obstacle within the grown radius, for the cells in the rectangle.</summary>
    internal void RebuildCells(int x0, int z0, int x1, int z1)
    {
        NavGrid g = grid!;
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0);
        x1 = Math.Min(g.Width - 1, x1); z1 = Math.Min(g.Depth - 1, z1);
        if (x0 > x1 || z0 > z1) return;
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                g.Walkable[z * g.Width + x] = g.Ground[z * g.Width + x];
        float r = BlockRadius;
        float bottom = _builtOrigin.Y - Size.Y * 0.5f, top = _builtOrigin.Y + Size.Y * 0.5f + AgentHeight;
        var min = new Vector3(g.OriginX + x0 * g.CellSize - r, bottom, g.OriginZ + z0 * g.CellSize - r);
        var max = new Vector3(g.OriginX + (x1 + 1) * g.CellSize + r, top, g.OriginZ + (z1 + 1) * g.CellSize + r);
        Found.Clear();
        World.Current.Physics.Query(min, max, Found);
        foreach (Collider col in Found)
        {
            if (!IsObstacle(col)) continue;
            WorldShape s = col.shape;
            int cx0 = Math.Max(x0, g.CellX(s.Min.X - r)), cx1 = Math.Min(x1, g.CellX(s.Max.X + r));
            int cz0 = Math.Max(z0, g.CellZ(s.Min.Z - r)), cz1 = Math.Min(z1, g.CellZ(s.Max.Z + r));
            for (int z = cz0; z <= cz1; z++)
            {
                for (int x = cx0; x <= cx1; x++)
                {
                    int i = z * g.Width + x;
                    if (!g.Walkable[i]) continue;
                    Vector3 cc = g.CellCenter(x, z);
                    // The space an agent standing here takes: a column as tall as the agent, grown by the radius.
                    WorldShape probe = WorldShape.Capsule(cc + new Vector3(0, 0.05f, 0), cc + new Vector3(0, MathF.Max(0.05f, AgentHeight - r), 0), r);
                    if (Shapes.Overlap(probe, s)) g.Walkable[i] = false;
                }
            }
        }
        Found.Clear();
        g.CellsChanged(x0, z0, x1, z1);
    }

    /// <summary>Recomputes the cells under the given world box (a carving obstacle moved, came or went).</summary>
    internal void RebuildArea(Vector3 min, Vector3 max)
    {
        if (grid is null) return;
        PhysicsApi.SyncTransforms();
        float r = BlockRadius;
        RebuildCells(grid.CellX(min.X - r), grid.CellZ(min.Z - r), grid.CellX(max.X + r), grid.CellZ(max.Z + r));
        version++;
    }

    internal override void EngineEnable() => World.Current.Navigation.AddSurface(this);
    internal override void EngineDisable() => World.Current.Navigation.RemoveSurface(this);
}
