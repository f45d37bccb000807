using Hivefront.Engine.Core;

namespace Hivefront.Engine.BehaviourTrees;

/// <summary>
/// Runs a tree of tasks on its object: one tick per frame on the world's game clock (so a paused game, time scale 0,
/// still ticks but its timers stand). A finished tree starts again on the next frame unless told not to.
/// </summary>
public sealed class BehaviourTree : MonoBehaviour
{
    readonly Dictionary<string, SharedVariable> _variables = new(StringComparer.Ordinal);
    TreeTask? _root;
    bool _bound;

    public TreeTask? Root
    {
        get => _root;
        set
        {
            _root?.ResetTree();
            _root = value;
            _bound = false;
        }
    }

    public bool RestartWhenComplete { get; set; } = true;
    /// <summary>The last answer of the root; Running while a run goes on.</summary>
    public TaskResult LastStatus { get; private set; } = TaskResult.Inactive;

    /// <summary>The tree's variable of <paramref name="like"/>'s name, made like it when the tree has none yet.</summary>
    internal SharedVariable Variable(SharedVariable like)
    {
        if (!_variables.TryGetValue(like.Name, out SharedVariable? v))
            _variables[like.Name] = v = like.CreateLike();
        return v;
    }

    public T? GetVariable<T>(string name) => _variables.TryGetValue(name, out SharedVariable? v) && v is SharedVariable<T> t ? t.Value : default;

    public void SetVariable<T>(string name, T value)
    {
        if (_variables.TryGetValue(name, out SharedVariable? v) && v is SharedVariable<T> t) t.Value = value;
        else _variables[name] = new SharedVariable<T> { Name = name, Value = value };
    }

    /// <summary>One tick of the tree; frames call it, tests may too.</summary>
    public TaskResult Tick()
    {
        if (_root is null) return TaskResult.Inactive;
        if (!_bound)
        {
            _root.Bind(this);
            _bound = true;
        }
        if (LastStatus is TaskResult.Success or TaskResult.Failure && !RestartWhenComplete) return LastStatus;
        return LastStatus = _root.Tick();
    }

    protected override void Update() => Tick();

    protected override void OnDisable()
    {
        _root?.Abort();
        LastStatus = TaskResult.Inactive;
    }
}
