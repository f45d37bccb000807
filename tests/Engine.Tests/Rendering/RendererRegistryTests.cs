/*
 * Checks which mesh renderers the current world lists, how renderers share or copy materials, and
 * how bounds and lights follow their transforms. A new HeadlessHost replaces the current world, so
 * each test begins with empty lists. Primitives.Create supplies objects that already carry a
 * MeshRenderer with a shared mesh.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Tests.Rendering;

public class RendererRegistryTests
{
    [Fact]
    public void Mesh_renderers_are_listed_only_while_enabled_and_active()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        GameObject a = Primitives.Create(PrimitiveType.Cube, "A", parent.Transform);
        GameObject b = Primitives.Create(PrimitiveType.Sphere, "B");
        GameObject c = Primitives.Create(PrimitiveType.Capsule, "C");
        MeshRenderer ra = a.GetComponent<MeshRenderer>()!, rb = b.GetComponent<MeshRenderer>()!, rc = c.GetComponent<MeshRenderer>()!;
        Assert.Equal(new[] { ra, rb, rc }, World.Current.Rendering.MeshRenderers);

        rb.Enabled = false;
        // Compared as a set, because only membership is checked once something has been removed or
        // added again.
        Assert.Equal(new HashSet<MeshRenderer> { ra, rc }, World.Current.Rendering.MeshRenderers.ToHashSet());
        // Deactivating the parent must take its child's renderer off the list, although the
        // child's own flags have not changed.
        parent.SetActive(false);
        Assert.Equal(new[] { rc }, World.Current.Rendering.MeshRenderers);
        parent.SetActive(true);
        rb.Enabled = true;
        Assert.Equal(3, World.Current.Rendering.MeshRenderers.Count);

        EngineObject.Destroy(c);
        host.Step();
        Assert.Equal(new HashSet<MeshRenderer> { ra, rb }, World.Current.Rendering.MeshRenderers.ToHashSet());
        Assert.Same(Primitives.Cube, ra.Mesh);

        // A renderer built inside a scene appears once the scene's objects wake.
        SceneManager.Register("RegistryTest", _ => Primitives.Create(PrimitiveType.Quad, "Q"));
        SceneManager.LoadSceneImmediate("RegistryTest");
        // Exactly one entry also shows that loading the scene removed the renderers of the objects
        // that were there before.
        MeshRenderer q = Assert.Single(World.Current.Rendering.MeshRenderers);
        Assert.Same(Primitives.Quad, q.Mesh);

        _ = new HeadlessHost();
        Assert.Empty(World.Current.Rendering.MeshRenderers);
    }

    [Fact]
    public void Reading_material_gives_the_renderer_its_own_copy()
    {
        _ = new HeadlessHost();
        var shared = new Material(Color.Blue);
        MeshRenderer r1 = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        MeshRenderer r2 = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        r1.SharedMaterial = shared;
        r2.SharedMaterial = shared;

        // Reading Material swaps the renderer's shared material for a private copy, so the red
        // reaches neither the shared blue one nor the other renderer. Later reads return that same
        // copy instead of making another.
        r1.Material.Color = Color.Red;
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Same(shared, r2.SharedMaterial);
        Assert.Equal(Color.Red, r1.SharedMaterial!.Color);
        Assert.Same(r1.Material, r1.Material);
    }

    [Fact]
    public void Renderer_bounds_follow_the_transform_and_the_first_light_is_main()
    {
        _ = new HeadlessHost();
        GameObject go = Primitives.Create(PrimitiveType.Cube);
        go.Transform.Position = new Vector3(4, 1, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        Bounds b = go.GetComponent<MeshRenderer>()!.Bounds;
        Assert.Equal(new Vector3(4, 1, 0), b.Center);
        // A unit cube scaled by 2 along X measures 2 by 1 by 1 in world space, centred on the
        // object's position.
        Assert.Equal(new Vector3(2, 1, 1), b.Size);

        Assert.Null(Light.Main);
        var sun = new GameObject("Sun");
        Light light = sun.AddComponent<Light>();
        // Turning 90° about X tips the forward axis from +Z to straight down, and the light shines
        // along it.
        sun.Transform.EulerAngles = new Vector3(90, 0, 0);
        Assert.Same(light, Light.Main);
        Assert.True(Vector3.Distance(-Vector3.UnitY, light.Direction) < 1e-5f);
    }
}
