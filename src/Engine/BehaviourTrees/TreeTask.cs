using Hivefront.Engine.Core;

namespace Hivefront.Engine.BehaviourTrees;

public enum TaskResult { Inactive, Failure, Success, Running }

/// <summary>
/// A node of a behaviour tree. A task is awoken once, then each run of it starts, updates until it answers
/// success or failure, and ends; a run cut short by its parent (a sequence that failed elsewhere, a tree that
/// stopped) ends too. Reset puts its configured state back, for a tree that is restarted from scratch.
/// </summary>
public abstract class TreeTask
{
    bool _awake;

    /// <summary>The tree running this task; set when the tree starts.</summary>
    public BehaviourTree? Owner { get; private set; }
    public GameObject gameObject => Owner!.GameObject;
    public Transform transform => Owner!.Transform;
    public TaskResult Status { get; private set; } = TaskResult.Inactive;

    public virtual void OnAwake() { }
    public virtual void OnStart() { }
    public abstract TaskResult OnUpdate();
    public virtual void OnEnd() { }
    public virtual void OnReset() { }

    internal virtual void Bind(BehaviourTree owner)
    {
        Owner = owner;
        SharedVariables.Bind(this, owner);
    }

    /// <summary>One update of this task, starting it first when it is not already running.</summary>
    internal TaskResult Tick()
    {
        if (Status != TaskResult.Running)
        {
            if (!_awake)
            {
                _awake = true;
                OnAwake();
            }
            Status = TaskResult.Running;
            OnStart();
        }
        TaskResult result = OnUpdate();
        if (result == TaskResult.Inactive) result = TaskResult.Failure;
        Status = result;
        if (result != TaskResult.Running) OnEnd();
        return result;
    }

    /// <summary>Ends a run that is still going (its parent moved on or the tree stopped).</summary>
    internal virtual void Abort()
    {
        if (Status != TaskResult.Running) return;
        Status = TaskResult.Inactive;
        OnEnd();
    }

    internal virtual void ResetTree()
    {
        Abort();
        Status = TaskResult.Inactive;
        OnReset();
    }
}

/// <summary>A leaf that does something: plays, walks, turns.</summary>
public abstract class ActionTask : TreeTask { }

/// <summary>A leaf that tests something and answers success or failure at once.</summary>
public abstract class Conditional : TreeTask { }
