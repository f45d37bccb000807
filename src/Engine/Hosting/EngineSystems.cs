using Hivefront.Engine.Core;

namespace Hivefront.Engine.Hosting;

/// <summary>Points in the frame where systems (physics, tweens, animation, interface) do their work.</summary>
public enum FramePhase
{
    /// <summary>Before the first fixed step and Update: input-driven systems such as pointer events.</summary>
    BeforeUpdate,
    /// <summary>After the behaviours' FixedUpdate, once per fixed step: integration and trigger callbacks.</summary>
    FixedStep,
    /// <summary>After Update, before coroutines and timed calls.</summary>
    AfterUpdate,
    /// <summary>After coroutines and timed calls.</summary>
    Tweens,
    /// <summary>After tweens, before LateUpdate: animators evaluate here.</summary>
    Animation,
    /// <summary>After LateUpdate, before end-of-frame destruction: anything that reads final poses.</summary>
    AfterLateUpdate,
    /// <summary>Once, when the run ends, after behaviours heard OnApplicationQuit: the last chance to write to disk.</summary>
    Quit,
}

/// <summary>
/// One system's step in a phase, handed the world whose frame it is (also the current one while it runs). A step
/// with nothing to do must return at once: every frame calls it.
/// </summary>
public readonly record struct FrameSystem(FramePhase Phase, string Name, Action<World> Step);

/// <summary>
/// A world's systems per phase, in order: the engine's (<see cref="FrameLoop.EngineSystems"/>), then those its host
/// added, each phase in the order they were added. Nothing joins by being touched.
/// </summary>
internal sealed class SystemTable
{
    readonly List<FrameSystem>[] _phases;
    readonly World _world;

    public SystemTable(World world)
    {
        _world = world;
        _phases = new List<FrameSystem>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < _phases.Length; i++) _phases[i] = new List<FrameSystem>();
        foreach (FrameSystem s in FrameLoop.EngineSystems) Add(s);
    }

    public void Add(FrameSystem system)
    {
        List<FrameSystem> list = _phases[(int)system.Phase];
        foreach (FrameSystem s in list)
            if (s.Name == system.Name) throw new InvalidOperationException($"The system '{system.Name}' is already in {system.Phase}.");
        list.Add(system);
    }

    public IReadOnlyList<FrameSystem> In(FramePhase phase) => _phases[(int)phase];

    public void Run(FramePhase phase) => Run(phase, null, 0);

    /// <summary>Runs the phase's systems, timing each into <paramref name="profile"/> when there is one; returns the time after the last.</summary>
    public long Run(FramePhase phase, FrameProfile? profile, long since)
    {
        List<FrameSystem> list = _phases[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Step(_world); }
            catch (Exception e) { Debug.LogException(e); }
            since = FrameProfile.Lap(profile, list[i].Name, since);
        }
        return since;
    }
}
