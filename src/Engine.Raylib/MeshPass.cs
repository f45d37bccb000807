using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Raylib_cs;
using Camera = Hivefront.Engine.Rendering.Camera;
using Color = Hivefront.Engine.Core.Color;
using Material = Hivefront.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// Draws every registered MeshRenderer with the lit shader: opaque ones first, then transparent ones from far to
/// near with depth writes off. Nothing is allocated per frame once the meshes are uploaded.
/// </summary>
internal sealed unsafe class MeshPass : IRenderPass, IDisposable
{
    readonly GpuMeshCache _meshes;
    readonly TextureCache _textures;
    readonly Shader _shader;
    RlMaterial _material;
    readonly Texture2D _white;
    readonly int _locLightDir, _locLightColor, _locAmbient, _locEmission, _locUnlit;
    readonly List<MeshRenderer> _transparent = new();
    readonly DepthComparer _byDepth = new();
    Frustum _frustum;
    static readonly Material s_fallback = new();

    public MeshPass(GpuMeshCache meshes, TextureCache textures)
    {
        _meshes = meshes;
        _textures = textures;
        _shader = Raylib_cs.Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _material.Shader = _shader;
        _locLightDir = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib_cs.Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib_cs.Raylib.GetShaderLocation(_shader, "ambient");
        _locEmission = Raylib_cs.Raylib.GetShaderLocation(_shader, "emission");
        _locUnlit = Raylib_cs.Raylib.GetShaderLocation(_shader, "unlit");
    }

    public RenderStage Stage => RenderStage.World;
    public int Order => 0;

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawCount { get; private set; }

    /// <summary>Meshes skipped in the last frame because they were outside the camera's view.</summary>
    public int CulledCount { get; private set; }

    public void Draw(Camera camera)
    {
        SetLight();
        DrawCount = 0;
        CulledCount = 0;
        _frustum = Frustum.FromCamera(camera);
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
            DrawOne(r, m);
        }
        if (_transparent.Count == 0) return;
        _byDepth.Eye = camera.Transform.Position;
        _transparent.Sort(_byDepth);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++) DrawOne(_transparent[i], _transparent[i].SharedMaterial ?? s_fallback);
        Rlgl.EnableDepthMask();
        _transparent.Clear();
    }

    void DrawOne(MeshRenderer r, Material m)
    {
        Rendering.Mesh? mesh = r.Mesh;
        if (mesh is null) return;
        Matrix4x4 world = r.Transform.LocalToWorldMatrix;
        if (!_frustum.Intersects(mesh.Bounds.Transformed(world)))
        {
            CulledCount++;
            return;
        }
        if (!_meshes.TryGet(mesh, out RlMesh gpu)) return;
        MaterialMap* albedo = &_material.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = Convert.ToRl(m.Color);
        albedo->Texture = m.TexturePath is not null && _textures.TryGet(m.TexturePath, out Texture2D tex) ? tex : _white;
        Color e = m.EmissionColor;
        Raylib_cs.Raylib.SetShaderValue(_shader, _locEmission, new Vector3(e.R, e.G, e.B), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locUnlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib_cs.Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(world));
        DrawCounter.Mesh(gpu.TriangleCount);
        DrawCount++;
    }

    void SetLight()
    {
        Light? light = Light.Main;
        Vector3 dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)) : light.Direction;
        Color lc = light is null ? Color.Black : light.Color * light.Intensity;
        Color amb = RenderSettings.AmbientLight;
        Raylib_cs.Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locLightColor, new Vector3(lc.R, lc.G, lc.B), ShaderUniformDataType.Vec3);
        Raylib_cs.Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(amb.R, amb.G, amb.B), ShaderUniformDataType.Vec3);
    }

    sealed class DepthComparer : IComparer<MeshRenderer>
    {
        public Vector3 Eye;

        public int Compare(MeshRenderer? a, MeshRenderer? b)
        {
            float da = Vector3.DistanceSquared(Eye, a!.Transform.Position);
            float db = Vector3.DistanceSquared(Eye, b!.Transform.Position);
            int c = db.CompareTo(da);
            return c != 0 ? c : a.SortingOrder.CompareTo(b.SortingOrder);
        }
    }

    public void Dispose()
    {
        _material.Shader = default;
        Raylib_cs.Raylib.UnloadShader(_shader);
    }
}
