namespace Hivefront.Engine.Animation;

public enum AnimatorControllerParameterType { Float, Int, Bool, Trigger }

/// <summary>How a transition condition compares its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,
    /// <summary>The bool is false, or the trigger is not set.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>A named value of a controller; every animator using the controller keeps its own copy.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, int index)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Type = type;
        Index = index;
    }

    public string Name { get; }
    public int NameHash { get; }
    public AnimatorControllerParameterType Type { get; }
    public bool DefaultBool { get; set; }
    public float DefaultFloat { get; set; }
    public int DefaultInt { get; set; }
    internal int Index { get; }
}

public readonly record struct AnimatorCondition(AnimatorConditionMode Mode, string Parameter, float Threshold);

/// <summary>
/// A move from one state (or from any state) to <see cref="Destination"/>. It fires when all its conditions hold
/// and, with <see cref="HasExitTime"/>, once the source state's normalized time has reached <see cref="ExitTime"/>.
/// Triggers named by its conditions are consumed when it fires.
/// </summary>
public sealed class AnimatorStateTransition
{
    readonly List<AnimatorCondition> _conditions = new();
    // Per condition, its parameter's index and type, so evaluation reads no lists.
    internal int[] conditionParams = Array.Empty<int>();
    internal AnimatorControllerParameterType[] conditionTypes = Array.Empty<AnimatorControllerParameterType>();
    internal AnimatorCondition[] conditionArray = Array.Empty<AnimatorCondition>();

    internal AnimatorStateTransition(AnimatorController owner, AnimatorState destination)
    {
        Owner = owner;
        Destination = destination;
    }

    internal AnimatorController Owner { get; }
    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    public bool HasExitTime { get; set; }
    /// <summary>Normalized time of the source state from which the transition may fire (with <see cref="HasExitTime"/>).</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>Normalized time the destination starts at.</summary>
    public float Offset { get; set; }
    /// <summary>Seconds over which the pose blends from the old state into the new one. The state switch itself is immediate.</summary>
    public float Duration { get; set; }
    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        AnimatorControllerParameter p = Owner.FindParameter(parameter)
            ?? throw new ArgumentException($"Controller '{Owner.Name}' has no parameter '{parameter}'.", nameof(parameter));
        if ((p.Type == AnimatorControllerParameterType.Bool || p.Type == AnimatorControllerParameterType.Trigger)
            && mode != AnimatorConditionMode.If && mode != AnimatorConditionMode.IfNot)
            throw new ArgumentException($"Parameter '{parameter}' is a {p.Type}: use If or IfNot.", nameof(mode));
        var condition = new AnimatorCondition(mode, parameter, threshold);
        _conditions.Add(condition);
        Array.Resize(ref conditionParams, conditionParams.Length + 1);
        conditionParams[^1] = p.Index;
        Array.Resize(ref conditionTypes, conditionTypes.Length + 1);
        conditionTypes[^1] = p.Type;
        Array.Resize(ref conditionArray, conditionArray.Length + 1);
        conditionArray[^1] = condition;
        Owner.Changed();
        return this;
    }

    /// <summary>Fires when the trigger is set, or when the bool is true.</summary>
    public AnimatorStateTransition When(string parameter) => AddCondition(AnimatorConditionMode.If, 0f, parameter);
    public AnimatorStateTransition WhenNot(string parameter) => AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);

    /// <summary>Fires only once the source state's normalized time reaches <paramref name="exitTime"/>.</summary>
    public AnimatorStateTransition AfterExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorStateTransition WithBlend(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>
/// A state of a controller: a clip of <see cref="Length"/> seconds played at <see cref="Speed"/>, looping or not, with
/// an optional procedural <see cref="Motion"/> that poses the model from the state's normalized time.
/// </summary>
public sealed class AnimatorState
{
    readonly List<AnimatorStateTransition> _transitions = new();
    float _length;

    internal AnimatorState(AnimatorController owner, string name, float length, bool loop, float speed, int index)
    {
        Owner = owner;
        Name = name;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(Animator.BaseLayerName + "." + name);
        Length = length;
        Loop = loop;
        Speed = speed;
        Index = index;
    }

    internal AnimatorController Owner { get; }
    internal int Index { get; }
    public string Name { get; }
    public int NameHash { get; }
    public int FullPathHash { get; }

    /// <summary>Seconds for one play at speed 1. Must be above 0.</summary>
    public float Length
    {
        get => _length;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), $"State '{Name}' needs a length above 0.");
            _length = value;
        }
    }

    public bool Loop { get; set; }
    public float Speed { get; set; }

    string _tag = "";
    public string Tag
    {
        get => _tag;
        set { _tag = value ?? ""; TagHash = Animator.StringToHash(_tag); }
    }
    public int TagHash { get; private set; } = Animator.StringToHash("");

    PoseClip? _motion;
    /// <summary>The pose this state shows, sampled at its normalized time (wrapped for loops, clamped otherwise).</summary>
    public PoseClip? Motion
    {
        get => _motion;
        set { _motion = value; Owner.Changed(); }
    }

    public IReadOnlyList<AnimatorStateTransition> Transitions => _transitions;
    internal List<AnimatorStateTransition> TransitionList => _transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        if (destination.Owner != Owner) throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
        var t = new AnimatorStateTransition(Owner, destination);
        _transitions.Add(t);
        Owner.Changed();
        return t;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s{(Loop ? ", loop" : "")})";
}

/// <summary>
/// The shared description of a state machine: states, parameters and transitions, and which state comes first.
/// One controller serves any number of animators; each animator keeps its own state, time and parameter values.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorState> _states = new();
    readonly List<AnimatorControllerParameter> _parameters = new();
    readonly List<AnimatorStateTransition> _anyState = new();
    readonly Dictionary<string, AnimatorControllerParameter> _paramByName = new();
    readonly Dictionary<int, AnimatorControllerParameter> _paramByHash = new();
    readonly Dictionary<int, AnimatorState> _stateByHash = new();
    AnimatorState? _default;

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => _anyState;
    internal List<AnimatorStateTransition> AnyStateList => _anyState;
    internal int ParameterCount => _parameters.Count;

    /// <summary>Bumped by every structural change, so animators know to rebind.</summary>
    internal int Version { get; private set; }
    internal void Changed() => Version++;

    PosePlan? _plan;

    /// <summary>The states' tracks laid out for posing, shared by every animator whose model has each part once.</summary>
    internal PosePlan Plan
    {
        get
        {
            PosePlan? plan = _plan;
            if (plan is null || !plan.Fits(this)) _plan = plan = new PosePlan(this);
            return plan;
        }
    }

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _default;
        set
        {
            if (value is not null && value.Owner != this) throw new ArgumentException("The state belongs to another controller.", nameof(value));
            _default = value;
            Changed();
        }
    }

    public AnimatorState AddState(string name, float length = 1f, bool loop = false, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int hash = Animator.StringToHash(name);
        if (_stateByHash.ContainsKey(hash)) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(this, name, length, loop, speed, _states.Count);
        _states.Add(s);
        _stateByHash[hash] = s;
        _default ??= s;
        Changed();
        return s;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    /// <summary>By short name hash or by full path hash ("Base Layer.Name").</summary>
    public AnimatorState? FindState(int hash)
    {
        if (_stateByHash.TryGetValue(hash, out AnimatorState? s)) return s;
        foreach (AnimatorState st in _states)
            if (st.FullPathHash == hash) return st;
        return null;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_paramByName.ContainsKey(name)) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorControllerParameter(name, type, _parameters.Count);
        _parameters.Add(p);
        _paramByName[name] = p;
        _paramByHash[p.NameHash] = p;
        Changed();
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        AnimatorControllerParameter p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.DefaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        AnimatorControllerParameter p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.DefaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0)
    {
        AnimatorControllerParameter p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.DefaultInt = defaultValue;
        return p;
    }

    public AnimatorControllerParameter? FindParameter(string name) => _paramByName.GetValueOrDefault(name);
    public AnimatorControllerParameter? FindParameter(int hash) => _paramByHash.GetValueOrDefault(hash);

    /// <summary>A transition checked from whatever state is current, before that state's own transitions.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination.Owner != this) throw new ArgumentException("The destination belongs to another controller.", nameof(destination));
        var t = new AnimatorStateTransition(this, destination);
        _anyState.Add(t);
        Changed();
        return t;
    }
}

/// <summary>A track of a state with the index of its part and its channel, side by side for the posing loop.</summary>
internal readonly record struct PlannedTrack(PoseTrack Track, int Part, PoseChannel Channel);

/// <summary>
/// A controller's motions as flat arrays: every part path in order of first use, and per state its tracks with
/// their path's index. Built once per structural version (and per track count, for tracks added to a clip later).
/// </summary>
internal sealed class PosePlan
{
    readonly int _version, _trackCount;

    public PosePlan(AnimatorController c)
    {
        _version = c.Version;
        _trackCount = TrackCount(c);
        var pathIndex = new Dictionary<string, int>();
        var paths = new List<string>();
        States = new PlannedTrack[c.States.Count][];
        for (int si = 0; si < c.States.Count; si++)
        {
            IReadOnlyList<PoseTrack> tracks = c.States[si].Motion?.Tracks ?? Array.Empty<PoseTrack>();
            var planned = new PlannedTrack[tracks.Count];
            for (int k = 0; k < tracks.Count; k++)
            {
                PoseTrack t = tracks[k];
                if (!pathIndex.TryGetValue(t.Path, out int pi))
                {
                    pi = paths.Count;
                    pathIndex[t.Path] = pi;
                    paths.Add(t.Path);
                }
                planned[k] = new PlannedTrack(t, pi, t.Channel);
            }
            States[si] = planned;
        }
        Paths = paths.ToArray();
    }

    public string[] Paths { get; }
    public PlannedTrack[][] States { get; }

    public bool Fits(AnimatorController c) => _version == c.Version && _trackCount == TrackCount(c);

    static int TrackCount(AnimatorController c)
    {
        int n = 0;
        foreach (AnimatorState s in c.States) n += s.Motion?.Tracks.Count ?? 0;
        return n;
    }
}
