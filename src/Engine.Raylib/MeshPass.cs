using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Raylib_cs;
using Camera = Hivefront.Engine.Rendering.Camera;
using Color = Hivefront.Engine.Core.Color;
using Material = Hivefront.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// Draws every registered MeshRenderer with the lit shader: opaque ones first, then transparent ones from far to
/// near with depth writes off. Copies of one mesh with one texture are drawn by one instanced call whatever their
/// materials' colours, and far meshes that have simpler versions (<see cref="Rendering.Mesh.Simpler"/>) are drawn
/// with those. Nothing is allocated per frame once the meshes are uploaded.
/// </summary>
internal sealed unsafe class MeshPass : IRenderPass, IDisposable
{
    readonly GpuMeshCache _meshes;
    readonly TextureCache _textures;
    readonly InstancedShader _shader;
    readonly MeshInstances _instances = new();
    readonly List<MeshRenderer> _transparent = new();
    readonly DepthComparer _byDepth = new();
    Frustum _frustum;
    MeshDetail _detail;
    static readonly Material s_fallback = new();

    public MeshPass(GpuMeshCache meshes, TextureCache textures, InstancedShader shader)
    {
        _meshes = meshes;
        _textures = textures;
        _shader = shader;
    }

    public RenderStage Stage => RenderStage.World;
    public int Order => 0;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Meshes skipped in the last frame because they were outside the camera's view.</summary>
    public int CulledCount { get; private set; }

    public void Draw(Camera camera)
    {
        DrawCount = 0;
        CulledCount = 0;
        _frustum = Frustum.FromCamera(camera);
        _detail = MeshDetail.For(camera);
        _instances.Begin();
        int mask = camera.CullingMask;
        IReadOnlyList<MeshRenderer> all = World.Current.Rendering.MeshRenderers;
        _transparent.Clear();
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            if ((mask & (1 << (r.GameObject.Layer & 31))) == 0) continue;
            Material m = r.SharedMaterial ?? s_fallback;
            if (m.IsTransparent)
            {
                _transparent.Add(r);
                continue;
            }
            Gather(r, m, inOrder: false);
        }
        if (_transparent.Count > 0)
        {
            _byDepth.Eye = camera.Transform.Position;
            _transparent.Sort(_byDepth);
            for (int i = 0; i < _transparent.Count; i++) Gather(_transparent[i], _transparent[i].SharedMaterial ?? s_fallback, inOrder: true);
            _transparent.Clear();
        }
        _instances.Upload();
        _shader.Begin(camera);
        _instances.DrawGroups();
        if (_instances.RunCount > 0)
        {
            Rlgl.DisableDepthMask();
            _instances.DrawRuns();
            Rlgl.EnableDepthMask();
        }
        _shader.End();
    }

    void Gather(MeshRenderer r, Material m, bool inOrder)
    {
        Rendering.Mesh? mesh = r.Mesh;
        if (mesh is null) return;
        Matrix4x4 world = r.Transform.LocalToWorldMatrix;
        if (!_frustum.Intersects(mesh.Bounds.Transformed(world)))
        {
            CulledCount++;
            return;
        }
        mesh = _detail.Pick(mesh, world);
        if (!_meshes.TryGet(mesh, out RlMesh gpu)) return;
        uint texture = m.TexturePath is not null && _textures.TryGet(m.TexturePath, out Texture2D tex) ? tex.Id : _shader.White;
        if (inOrder) _instances.AddInOrder(mesh, gpu, texture, world, m.Color, m.EmissionColor, m.Unlit);
        else _instances.Add(mesh, gpu, texture, world, m.Color, m.EmissionColor, m.Unlit);
        DrawCount++;
    }

    sealed class DepthComparer : IComparer<MeshRenderer>
    {
        /// <summary>
        /// Must be set before each sort, since Compare measures from it.
        /// </summary>
        public Vector3 Eye;

        public int Compare(MeshRenderer? a, MeshRenderer? b)
        {
            float da = Vector3.DistanceSquared(Eye, a!.Transform.Position);
            float db = Vector3.DistanceSquared(Eye, b!.Transform.Position);
            // Operands are swapped to put the farthest first: squared distances 100 and 25 place
            // the one at 100 ahead. Equal distances go by ascending SortingOrder.
            int c = db.CompareTo(da);
            return c != 0 ? c : a.SortingOrder.CompareTo(b.SortingOrder);
        }
    }

    public void Dispose() => _instances.Dispose();
}
