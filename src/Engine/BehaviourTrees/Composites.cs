namespace Hivefront.Engine.BehaviourTrees;

/// <summary>A node with children, run one at a time from the first; a running child is resumed on the next tick.</summary>
public abstract class Composite : TreeTask
{
    readonly List<TreeTask> _children = new();
    int _current;

    protected Composite(params TreeTask[] children) => _children.AddRange(children);

    public IReadOnlyList<TreeTask> Children => _children;

    public Composite Add(TreeTask child)
    {
        _children.Add(child);
        return this;
    }

    /// <summary>The child's answer that ends the whole composite with that same answer.</summary>
    protected abstract TaskResult StopsOn { get; }

    public override void OnStart() => _current = 0;

    public override TaskResult OnUpdate()
    {
        while (_current < _children.Count)
        {
            TaskResult s = _children[_current].Tick();
            if (s == TaskResult.Running) return s;
            if (s == StopsOn) return s;
            _current++;
        }
        return StopsOn == TaskResult.Success ? TaskResult.Failure : TaskResult.Success;
    }

    internal override void Bind(BehaviourTree owner)
    {
        base.Bind(owner);
        foreach (TreeTask c in _children) c.Bind(owner);
    }

    internal override void Abort()
    {
        foreach (TreeTask c in _children) c.Abort();
        base.Abort();
    }

    internal override void ResetTree()
    {
        foreach (TreeTask c in _children) c.ResetTree();
        base.ResetTree();
    }
}

/// <summary>Runs its children in order until one fails: success when all succeed.</summary>
public sealed class Sequence : Composite
{
    public Sequence(params TreeTask[] children) : base(children) { }
    protected override TaskResult StopsOn => TaskResult.Failure;
}

/// <summary>Tries its children in order until one succeeds: failure when all fail.</summary>
public sealed class Selector : Composite
{
    public Selector(params TreeTask[] children) : base(children) { }
    protected override TaskResult StopsOn => TaskResult.Success;
}
