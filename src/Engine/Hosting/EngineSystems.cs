using Hivefront.Engine.Core;

namespace Hivefront.Engine.Hosting;

/// <summary>Points in the frame where engine subsystems (physics, tweens, animation, interface) do their work.</summary>
public enum FramePhase
{
    /// <summary>After the behaviours' FixedUpdate, once per fixed step: integration and trigger callbacks.</summary>
    FixedStep,
    /// <summary>After Update, before coroutines and timed calls.</summary>
    AfterUpdate,
    /// <summary>After coroutines and timed calls.</summary>
    Tweens,
    /// <summary>After tweens, before LateUpdate: animators evaluate here.</summary>
    Animation,
    /// <summary>After LateUpdate, before end-of-frame destruction: layout, audio and anything that reads final poses.</summary>
    AfterLateUpdate,
    /// <summary>Before the first fixed step and Update: input-driven systems such as pointer events.</summary>
    BeforeUpdate,
}

/// <summary>
/// Registry of subsystem steps per frame phase. Subsystems add their step once (from a static constructor);
/// a step with nothing to do must return at once, since every frame calls it.
/// </summary>
public static class EngineSystems
{
    static readonly List<Action>[] s_phases = CreatePhases();

    static List<Action>[] CreatePhases()
    {
        var arr = new List<Action>[Enum.GetValues<FramePhase>().Length];
        for (int i = 0; i < arr.Length; i++) arr[i] = new List<Action>();
        return arr;
    }

    public static void Add(FramePhase phase, Action step)
    {
        List<Action> list = s_phases[(int)phase];
        lock (list)
        {
            if (!list.Contains(step)) list.Add(step);
        }
    }

    /// <summary>Subscribes to world resets (a host starting), so subsystems clear their state with the world.</summary>
    public static void OnReset(Action clear) => World.Resetting += clear;

    static readonly List<Action> s_quit = new();

    /// <summary>Subscribes to the end of the run, after behaviours heard OnApplicationQuit: the last chance to write to disk.</summary>
    public static void OnQuit(Action last)
    {
        lock (s_quit)
        {
            if (!s_quit.Contains(last)) s_quit.Add(last);
        }
    }

    internal static void RunQuit()
    {
        Action[] steps;
        lock (s_quit) steps = s_quit.ToArray();
        foreach (Action step in steps)
        {
            try { step(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    internal static void Run(FramePhase phase)
    {
        List<Action> list = s_phases[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i](); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
