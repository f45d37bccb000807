using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Raylib_cs;
using Camera = Hivefront.Engine.Rendering.Camera;
using Color = Hivefront.Engine.Core.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// Soft round shadows on the ground under renderers that ask for one: a dark disc fading to nothing at its rim,
/// lighter and wider as the object rises, gone above <see cref="RenderSettings.ShadowFadeHeight"/>. Drawn after
/// the meshes with depth test on and depth writes off, so objects in front still hide it; every shadow of a frame
/// is one instanced call (black over black darkens the same in any order), far ones with a coarser disc.
/// </summary>
internal sealed class BlobShadowPass : IRenderPass, IDisposable
{
    const float Lift = 0.02f;
    readonly GpuMeshCache _meshes;
    readonly InstancedShader _shader;
    readonly MeshInstances _instances = new();
    readonly Rendering.Mesh _disc = MeshBuilder.BuildLevels("Blob Shadow", b => AddDisc(b, b.Segments(24, 8)));

    public BlobShadowPass(GpuMeshCache meshes, InstancedShader shader)
    {
        _meshes = meshes;
        _shader = shader;
    }

    public RenderStage Stage => RenderStage.World;
    public int Order => 100;

    public void Draw(Camera camera)
    {
        IReadOnlyList<MeshRenderer> all = World.Current.Rendering.MeshRenderers;
        float ground = RenderSettings.GroundHeight, fade = MathF.Max(0.01f, RenderSettings.ShadowFadeHeight);
        MeshDetail detail = MeshDetail.For(camera);
        _instances.Begin();
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer r = all[i];
            if (!r.CastBlobShadow) continue;
            Vector3 p = r.Transform.Position;
            float h = MathF.Max(0f, p.Y - ground) / fade;
            if (h >= 1f) continue;
            Vector3 s = r.Transform.LossyScale;
            float radius = r.ShadowRadius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) * (1f + 0.4f * h);
            float alpha = RenderSettings.ShadowStrength * (1f - h);
            Matrix4x4 model = Matrix4x4.CreateScale(radius, 1f, radius) * Matrix4x4.CreateTranslation(p.X, ground + Lift, p.Z);
            Rendering.Mesh disc = detail.Pick(_disc, model);
            if (!_meshes.TryGet(disc, out RlMesh gpu)) continue;
            _instances.Add(disc, gpu, _shader.White, model, new Color(0f, 0f, 0f, alpha), Color.Black, unlit: true);
        }
        if (_instances.GroupCount == 0) return;
        _instances.Upload();
        Rlgl.DisableDepthMask();
        _shader.Begin(camera);
        _instances.DrawGroups();
        _shader.End();
        Rlgl.EnableDepthMask();
    }

    /// <summary>A unit disc facing up: opaque white at the centre, fading to clear at the rim (the colour tints it).</summary>
    static void AddDisc(MeshBuilder b, int segments)
    {
        b.NoteRound(2f);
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
    }

    public void Dispose() => _instances.Dispose();
}
