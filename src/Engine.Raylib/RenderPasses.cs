using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Raylib;

/// <summary>Where in the frame a pass draws.</summary>
public enum RenderStage
{
    /// <summary>Inside the 3D camera: world geometry, shadows, particles, lines.</summary>
    World,
    /// <summary>After the 3D camera, in screen pixels (origin top-left): the interface canvas.</summary>
    Overlay,
}

/// <summary>
/// One drawing step of the Raylib renderer. Each engine feature that draws adds its own pass. Passes run only while
/// a camera exists (the main camera, else the first enabled one); World passes see the engine's coordinates as they
/// are (left-handed, +X drawn on the right), with depth test on and the cull face already set for engine meshes.
/// </summary>
public interface IRenderPass
{
    RenderStage Stage { get; }
    /// <summary>Lower runs first within a stage.</summary>
    int Order { get; }
    void Draw(Camera camera);
}

/// <summary>The passes the renderer runs every frame, by stage then order.</summary>
public static class RenderPasses
{
    static readonly List<IRenderPass> s_passes = new();

    public static IReadOnlyList<IRenderPass> All => s_passes;

    public static void Add(IRenderPass pass)
    {
        if (s_passes.Contains(pass)) return;
        s_passes.Add(pass);
        s_passes.Sort((a, b) => a.Stage != b.Stage ? a.Stage.CompareTo(b.Stage) : a.Order.CompareTo(b.Order));
    }

    public static bool Remove(IRenderPass pass) => s_passes.Remove(pass);
}
