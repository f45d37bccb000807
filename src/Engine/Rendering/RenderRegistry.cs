using Hivefront.Engine.Core;

namespace Hivefront.Engine.Rendering;

/// <summary>
/// What is drawable right now: renderers, cameras and lights register while enabled and active, so backends walk
/// these lists instead of the scene every frame. Renderers use swap-back removal (their order does not matter);
/// cameras and lights keep registration order, since "the first one" means something for them. One per world: a
/// renderer reads the current world's through <see cref="World.Rendering"/>.
/// </summary>
public sealed class RenderRegistry
{
    readonly EnabledSet<MeshRenderer> _meshRenderers = new(static r => r.registryIndex, static (r, i) => r.registryIndex = i);
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    internal readonly EnabledSet<LineRenderer> EnabledLines = new(l => l.registrySlot, (l, i) => l.registrySlot = i);
    internal readonly EnabledSet<TrailRenderer> EnabledTrails = new(t => t.registrySlot, (t, i) => t.registrySlot = i);
    internal readonly EnabledSet<ParticleSystem> EnabledParticles = new(p => p.registrySlot, (p, i) => p.registrySlot = i);

    internal Color ambientLight = new(0.42f, 0.45f, 0.52f, 1f);
    internal float shadowStrength = 0.45f, groundHeight, shadowFadeHeight = 6f;
    internal Camera? mainCamera;
    internal int mainCameraVersion = -1;

    readonly UI.CanvasSystem _canvases;

    internal RenderRegistry(UI.CanvasSystem canvases) => _canvases = canvases;

    /// <summary>Root canvases, bottom first (sorting order, then creation order).</summary>
    public IReadOnlyList<UI.Canvas> RootCanvases => _canvases.Roots;

    /// <summary>
    /// Brings the canvases up to date with what changed since the canvas step (end-of-frame destructions and scene
    /// loads), as a renderer does before drawing them.
    /// </summary>
    public void RefreshCanvases() => _canvases.Refresh();

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<LineRenderer> Lines => EnabledLines;
    public IReadOnlyList<TrailRenderer> Trails => EnabledTrails;
    /// <summary>Enabled particle systems, in the order they are stepped.</summary>
    public ReadOnlySpan<ParticleSystem> Particles => EnabledParticles.Items;

    /// <summary>Bumped when the set of cameras changes, so the cached main camera knows to look again.</summary>
    internal int CameraVersion { get; private set; }

    internal void Add(MeshRenderer r) => _meshRenderers.Add(r);

    internal void Remove(MeshRenderer r) => _meshRenderers.Remove(r);

    internal void Add(Camera c)
    {
        if (_cameras.Contains(c)) return;
        _cameras.Add(c);
        CameraVersion++;
    }

    internal void Remove(Camera c)
    {
        if (_cameras.Remove(c)) CameraVersion++;
    }

    internal void Add(Light l)
    {
        if (!_lights.Contains(l)) _lights.Add(l);
    }

    internal void Remove(Light l) => _lights.Remove(l);
}
