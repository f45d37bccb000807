using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Raylib_cs;
using Camera = Hivefront.Engine.Rendering.Camera;
using Color = Hivefront.Engine.Core.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// Soft round shadows on the ground under renderers that ask for one: a dark disc fading to nothing at its rim,
/// lighter and wider as the object rises, gone above <see cref="RenderSettings.ShadowFadeHeight"/>. Drawn after
/// the meshes with depth test on and depth writes off, so objects in front still hide it.
/// </summary>
internal sealed unsafe class BlobShadowPass : IRenderPass
{
    const float Lift = 0.02f;
    readonly GpuMeshCache _meshes;
    readonly Rendering.Mesh _disc = BuildDisc(24);
    RlMaterial _material;

    public BlobShadowPass(GpuMeshCache meshes)
    {
        _meshes = meshes;
        _material = Raylib_cs.Raylib.LoadMaterialDefault();
    }

    public RenderStage Stage => RenderStage.World;
    public int Order => 100;

    public void Draw(Camera camera)
    {
        IReadOnlyList<MeshRenderer> all = World.Current.Rendering.MeshRenderers;
        float ground = RenderSettings.GroundHeight, fade = MathF.Max(0.01f, RenderSettings.ShadowFadeHeight);
        bool started = false;
        RlMesh gpu = default;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            if (!r.CastBlobShadow) continue;
            if (!started)
            {
                if (!_meshes.TryGet(_disc, out gpu)) return;
                Rlgl.DisableDepthMask();
                started = true;
            }
            Vector3 p = r.Transform.Position;
            float h = MathF.Max(0f, p.Y - ground) / fade;
            if (h >= 1f) continue;
            Vector3 s = r.Transform.LossyScale;
            float radius = r.ShadowRadius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) * (1f + 0.4f * h);
            float alpha = RenderSettings.ShadowStrength * (1f - h);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = Convert.ToRl(new Color(0f, 0f, 0f, alpha));
            Matrix4x4 model = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(p.X, ground + Lift, p.Z);
            Raylib_cs.Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(model));
            DrawCounter.Mesh(gpu.TriangleCount);
        }
        if (started) Rlgl.EnableDepthMask();
    }

    /// <summary>A unit disc facing up: opaque white at the centre, fading to clear at the rim (the colour tints it).</summary>
    static Rendering.Mesh BuildDisc(int segments)
    {
        var b = new MeshBuilder();
        float[] radii = { 0f, 0.45f, 0.75f, 1f };
        float[] alpha = { 1f, 0.8f, 0.35f, 0f };
        int center = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f), Color.White);
        var rings = new int[radii.Length];
        rings[0] = center;
        for (int k = 1; k < radii.Length; k++)
        {
            rings[k] = b.VertexCount;
            for (int j = 0; j < segments; j++)
            {
                float a = 2f * MathF.PI * j / segments;
                var p = new Vector3(MathF.Sin(a) * radii[k], 0, MathF.Cos(a) * radii[k]);
                b.AddVertex(p, Vector3.UnitY, new Vector2(0.5f + p.X * 0.5f, 0.5f + p.Z * 0.5f), new Color(1, 1, 1, alpha[k]));
            }
        }
        for (int j = 0; j < segments; j++)
        {
            int j1 = (j + 1) % segments;
            b.AddTriangle(center, rings[1] + j, rings[1] + j1, Vector3.UnitY);
            for (int k = 1; k + 1 < radii.Length; k++)
            {
                b.AddTriangle(rings[k] + j, rings[k + 1] + j, rings[k + 1] + j1, Vector3.UnitY);
                b.AddTriangle(rings[k] + j, rings[k + 1] + j1, rings[k] + j1, Vector3.UnitY);
            }
        }
        return b.ToMesh("Blob Shadow");
    }
}
