using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>
/// What is drawable right now: renderers, cameras and lights register while enabled and active, so backends walk
/// these lists instead of the scene every frame. Renderers use swap-back removal (their order does not matter);
/// cameras and lights keep registration order, since "the first one" means something for them.
/// </summary>
public static class RenderRegistry
{
    static readonly EnabledSet<MeshRenderer> s_meshRenderers = new(static r => r.registryIndex, static (r, i) => r.registryIndex = i);
    static readonly List<Camera> s_cameras = new();
    static readonly List<Light> s_lights = new();

    static RenderRegistry() => Hosting.EngineSystems.OnReset(Clear);

    public static IReadOnlyList<MeshRenderer> MeshRenderers => s_meshRenderers;
    public static IReadOnlyList<Camera> Cameras => s_cameras;
    public static IReadOnlyList<Light> Lights => s_lights;

    /// <summary>Bumped when the set of cameras changes, so the cached main camera knows to look again.</summary>
    internal static int CameraVersion { get; private set; }

    internal static void Add(MeshRenderer r) => s_meshRenderers.Add(r);

    internal static void Remove(MeshRenderer r) => s_meshRenderers.Remove(r);

    internal static void Add(Camera c)
    {
        if (s_cameras.Contains(c)) return;
        s_cameras.Add(c);
        CameraVersion++;
    }

    internal static void Remove(Camera c)
    {
        if (s_cameras.Remove(c)) CameraVersion++;
    }

    internal static void Add(Light l)
    {
        if (!s_lights.Contains(l)) s_lights.Add(l);
    }

    internal static void Remove(Light l) => s_lights.Remove(l);

    static void Clear()
    {
        s_meshRenderers.Clear();
        s_cameras.Clear();
        s_lights.Clear();
        CameraVersion++;
    }
}
