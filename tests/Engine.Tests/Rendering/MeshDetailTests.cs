using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Tests.Rendering;

public class MeshDetailTests
{
    [Fact]
    public void Simpler_levels_keep_the_shape_with_fewer_triangles_and_builders_copy_them_at_their_detail()
    {
        Mesh full = MeshBuilder.BuildLevels("Ball", b => b.AddSphere(Vector3.Zero, 0.5f, Color.White, 16, 24));
        var levels = new List<Mesh>();
        for (Mesh? m = full; m is not null; m = m.Simpler) levels.Add(m);
        Assert.Equal(MeshBuilder.CoarsestDetail + 1, levels.Count);
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].TriangleCount * 3 < levels[i - 1].TriangleCount, $"level {i}: {levels[i].TriangleCount} of {levels[i - 1].TriangleCount} triangles");
            // The same shape: inside the full one's box and nearly filling it.
            Assert.True(levels[i].Bounds.Size.Y > 0.99f && levels[i].Bounds.Size.X > 0.85f && levels[i].Bounds.Size.X <= full.Bounds.Size.X + 1e-4f, $"level {i}: box {levels[i].Bounds.Size}");
            Assert.True(levels[i - 1].SimplerBelow > levels[i].SimplerBelow || levels[i].Simpler is null);
        }
        Assert.Equal(1f, full.RoundSize, 4);
        // A shape with nothing round in it has no simpler version.
        Assert.Null(MeshBuilder.BuildLevels("Box", b => b.AddBox(Vector3.Zero, Vector3.One, Color.White)).Simpler);
        // The shared primitives come with theirs, read-only like them.
        Assert.NotNull(Primitives.Sphere.Simpler);
        Assert.True(Primitives.Sphere.Simpler!.IsReadOnly);

        var coarse = new MeshBuilder { Detail = 2 };
        coarse.AddMesh(Primitives.Sphere, Matrix4x4.Identity, Color.White);
        Assert.Equal(Primitives.Sphere.Simpler.Simpler!.TriangleCount, coarse.ToMesh().TriangleCount);
    }

    [Theory]
    // distance in front of the camera (negative: behind), scale of the object, the level drawn (0: full)
    [InlineData(20f, 1f, 0)]
    [InlineData(60f, 1f, 1)]
    [InlineData(60f, 4f, 0)]
    [InlineData(150f, 1f, 2)]
    [InlineData(400f, 1f, 3)]
    [InlineData(-400f, 1f, 0)]
    public void A_camera_draws_the_simpler_versions_once_the_mesh_is_small_on_screen(float distance, float scale, int level)
    {
        _ = new HeadlessHost(width: 1920, height: 1080);
        var go = new GameObject("Camera");
        Camera cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        go.Transform.LookAt(Vector3.UnitZ);
        // The sphere is 1 across: at 60° and 1080 pixels it is 28 pixels at about 33 units, 10 at about 94, 5 at about 187.
        Matrix4x4 world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(0f, 0f, distance);
        Mesh expected = Primitives.Sphere;
        for (int i = 0; i < level; i++) expected = expected.Simpler!;
        Assert.Same(expected, MeshDetail.For(cam).Pick(Primitives.Sphere, world));
    }
}
