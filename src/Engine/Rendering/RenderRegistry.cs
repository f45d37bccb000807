namespace Hivefront.Engine.Rendering;

/// <summary>
/// What is drawable right now: renderers, cameras and lights register while enabled and active, so backends walk
/// these lists instead of the scene every frame. Renderers use swap-back removal (their order does not matter);
/// cameras and lights keep registration order, since "the first one" means something for them.
/// </summary>
public static class RenderRegistry
{
    static readonly List<MeshRenderer> s_meshRenderers = new();
    static readonly List<Camera> s_cameras = new();
    static readonly List<Light> s_lights = new();

    static RenderRegistry() => Hosting.EngineSystems.OnReset(Clear);

    public static IReadOnlyList<MeshRenderer> MeshRenderers => s_meshRenderers;
    public static IReadOnlyList<Camera> Cameras => s_cameras;
    public static IReadOnlyList<Light> Lights => s_lights;

    /// <summary>Bumped when the set of cameras changes, so the cached main camera knows to look again.</summary>
    internal static int CameraVersion { get; private set; }

    internal static void Add(MeshRenderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = s_meshRenderers.Count;
        s_meshRenderers.Add(r);
    }

    internal static void Remove(MeshRenderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        int last = s_meshRenderers.Count - 1;
        MeshRenderer moved = s_meshRenderers[last];
        s_meshRenderers[i] = moved;
        moved.registryIndex = i;
        s_meshRenderers.RemoveAt(last);
        r.registryIndex = -1;
    }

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
        foreach (MeshRenderer r in s_meshRenderers) r.registryIndex = -1;
        s_meshRenderers.Clear();
        s_cameras.Clear();
        s_lights.Clear();
        CameraVersion++;
    }
}
