using System.Numerics;
using System.Runtime.CompilerServices;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Game time: scaled by the time scale, stopped while it is 0.</summary>
    Normal,
    /// <summary>Real frame time: keeps playing while the game is paused (menus, result screens).</summary>
    UnscaledTime,
}

/// <summary>A snapshot of the state an animator is in.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speedMultiplier)
    {
        NormalizedTime = normalizedTime;
        Length = state.Length;
        Loop = state.Loop;
        Speed = state.Speed;
        SpeedMultiplier = speedMultiplier;
        ShortNameHash = state.NameHash;
        FullPathHash = state.FullPathHash;
        TagHash = state.TagHash;
    }

    /// <summary>0 when the state starts, 1 once it has played through once; keeps growing after that (loops count up).</summary>
    public float NormalizedTime { get; }
    /// <summary>Seconds of one play at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public float Speed { get; }
    public float SpeedMultiplier { get; }
    public int ShortNameHash { get; }
    public int FullPathHash { get; }
    /// <summary>Same as <see cref="FullPathHash"/>.</summary>
    public int NameHash => FullPathHash;
    public int TagHash { get; }

    /// <summary>Matches the state's short name ("Attack") or its full path ("Base Layer.Attack").</summary>
    public bool IsName(string name)
    {
        int h = Animator.StringToHash(name);
        return FullPathHash != 0 && (h == ShortNameHash || h == FullPathHash);
    }

    public bool IsTag(string tag) => FullPathHash != 0 && Animator.StringToHash(tag) == TagHash;
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> for one model and poses the model's parts from the current state.
/// <para>
/// Animators evaluate once per frame after Update, coroutines and tweens, before LateUpdate. An evaluation first
/// looks for a transition (any-state ones, then the current state's, in the order added; exit times compare the
/// normalized time that Update just read). If one fires, the new state is entered at its start (or the
/// transition's offset) and does not advance in that evaluation, so the next frame's Update reads it at 0. If none
/// fires, the current state advances by the frame's delta × <see cref="Speed"/> × the state's speed. A state
/// entered by <see cref="Play"/> during a frame is likewise held at the given time for that frame's evaluation.
/// </para>
/// <para>
/// Disabling the animator (or deactivating its object) returns the model to its rest pose and, unless
/// <see cref="KeepStateOnDisable"/>, forgets the state and the parameter values: a pooled unit handed out again
/// starts from the default state.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    public const string BaseLayerName = "Base Layer";
    const double ExitTolerance = 1e-5;

    internal int registrySlot = -1;

    AnimatorController? _controller;
    float[] _floats = Array.Empty<float>();
    int[] _ints = Array.Empty<int>();
    AnimatorState? _state;
    double _normalized;
    int _heldFrame = -1;
    HashSet<int>? _warned;

    // Pose binding: every part any state moves, its rest pose, and per state which part each track drives.
    int _boundVersion = -1;
    AnimatorController? _boundController;
    // One slot per part, side by side in one array: posing walks memory in order.
    PartSlot[] _slots = Array.Empty<PartSlot>();
    // The parts again, packed, for asking memory for them ahead of time.
    Transform[] _parts = Array.Empty<Transform>();
    // Per state, its tracks with their part slots: the controller's shared plan when each path found its own part.
    PlannedTrack[][] _plans = Array.Empty<PlannedTrack[]>();
    AnimatorState? _blendFrom;
    double _blendFromNormalized;
    float _blendElapsed, _blendDuration;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            RestorePose();
            _controller = value;
            _boundVersion = -1;
            ResetParameters();
            _state = null;
            _blendFrom = null;
            if (IsActiveAndEnabled) EnterDefault();
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    /// <summary>Keep the state, time and parameters across a disable instead of starting over.</summary>
    public bool KeepStateOnDisable { get; set; }
    /// <summary>Move the model's parts from the states' motions (on by default).</summary>
    public bool AnimatePose { get; set; } = true;

    public IReadOnlyList<AnimatorControllerParameter> Parameters
        => _controller?.Parameters ?? (IReadOnlyList<AnimatorControllerParameter>)Array.Empty<AnimatorControllerParameter>();
    public int ParameterCount => _controller?.Parameters.Count ?? 0;
    public int LayerCount => _controller is null ? 0 : 1;

    /// <summary>A stable 32-bit hash of a state, tag or parameter name (FNV-1a over the UTF-16 characters).</summary>
    public static int StringToHash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return unchecked((int)h);
    }

    // ----- parameters -----

    public void SetTrigger(string name) => SetInt(Find(name, "SetTrigger"), 1);
    public void SetTrigger(int hash) => SetInt(Find(hash, "SetTrigger"), 1);
    public void ResetTrigger(string name) => SetInt(Find(name, "ResetTrigger"), 0);
    public void ResetTrigger(int hash) => SetInt(Find(hash, "ResetTrigger"), 0);
    public void SetBool(string name, bool value) => SetInt(Find(name, "SetBool"), value ? 1 : 0);
    public void SetBool(int hash, bool value) => SetInt(Find(hash, "SetBool"), value ? 1 : 0);
    public void SetInteger(string name, int value) => SetInt(Find(name, "SetInteger"), value);
    public void SetInteger(int hash, int value) => SetInt(Find(hash, "SetInteger"), value);

    /// <summary>A bool's value, or whether a trigger is set (waiting to be consumed by a transition).</summary>
    public bool GetBool(string name) => GetInt(Find(name, "GetBool")) != 0;
    public bool GetBool(int hash) => GetInt(Find(hash, "GetBool")) != 0;
    public int GetInteger(string name) => GetInt(Find(name, "GetInteger"));
    public int GetInteger(int hash) => GetInt(Find(hash, "GetInteger"));

    public void SetFloat(string name, float value) => SetFloat(Find(name, "SetFloat"), value);
    public void SetFloat(int hash, float value) => SetFloat(Find(hash, "SetFloat"), value);
    public float GetFloat(string name) => GetFloat(Find(name, "GetFloat"));
    public float GetFloat(int hash) => GetFloat(Find(hash, "GetFloat"));

    // Values live in two arrays by parameter index: floats, and ints for ints, bools and triggers (0 or 1).
    void SetInt(AnimatorControllerParameter? p, int value)
    {
        if (p is null) return;
        if (p.Type == AnimatorControllerParameterType.Float) _floats[p.Index] = value;
        else if (p.Type == AnimatorControllerParameterType.Int) _ints[p.Index] = value;
        else _ints[p.Index] = value != 0 ? 1 : 0;
    }

    int GetInt(AnimatorControllerParameter? p)
    {
        if (p is null) return 0;
        return p.Type == AnimatorControllerParameterType.Float ? (int)_floats[p.Index] : _ints[p.Index];
    }

    void SetFloat(AnimatorControllerParameter? p, float value)
    {
        if (p is null) return;
        if (p.Type == AnimatorControllerParameterType.Float) _floats[p.Index] = value;
        else SetInt(p, p.Type == AnimatorControllerParameterType.Int ? (int)value : value != 0f ? 1 : 0);
    }

    float GetFloat(AnimatorControllerParameter? p)
    {
        if (p is null) return 0f;
        return p.Type == AnimatorControllerParameterType.Float ? _floats[p.Index] : _ints[p.Index];
    }

    AnimatorControllerParameter? Find(string name, string op)
    {
        AnimatorControllerParameter? p = _controller?.FindParameter(name);
        if (p is not null) EnsureParameters();
        else if (FirstWarning(StringToHash(name))) Debug.LogWarning($"Animator on '{NameOrNone()}': {op} names parameter '{name}', which {ControllerText()} has.");
        return p;
    }

    AnimatorControllerParameter? Find(int hash, string op)
    {
        AnimatorControllerParameter? p = _controller?.FindParameter(hash);
        if (p is not null) EnsureParameters();
        else if (FirstWarning(hash)) Debug.LogWarning($"Animator on '{NameOrNone()}': {op} names parameter hash {hash}, which {ControllerText()} has.");
        return p;
    }

    string ControllerText() => _controller is null ? "no controller" : $"controller '{_controller.Name}'";

    // Game code sets parameters that some models lack (a tower has no walk); say so once, not every frame.
    bool FirstWarning(int key)
    {
        _warned ??= new HashSet<int>();
        return _warned.Add(key);
    }

    string NameOrNone()
    {
        try { return Name; }
        catch (InvalidOperationException) { return "(unattached)"; }
    }

    void ResetParameters()
    {
        IReadOnlyList<AnimatorControllerParameter> ps = Parameters;
        if (_floats.Length != ps.Count) _floats = new float[ps.Count];
        if (_ints.Length != ps.Count) _ints = new int[ps.Count];
        for (int i = 0; i < ps.Count; i++) SetDefault(ps[i]);
    }

    /// <summary>Grows the value arrays for parameters added to the controller after it was assigned.</summary>
    void EnsureParameters()
    {
        AnimatorController? c = _controller;
        if (c is null || _floats.Length == c.ParameterCount) return;
        GrowParameters(c);
    }

    void GrowParameters(AnimatorController c)
    {
        IReadOnlyList<AnimatorControllerParameter> ps = c.Parameters;
        int had = _floats.Length;
        Array.Resize(ref _floats, ps.Count);
        Array.Resize(ref _ints, ps.Count);
        for (int i = had; i < ps.Count; i++) SetDefault(ps[i]);
    }

    void SetDefault(AnimatorControllerParameter p)
    {
        _floats[p.Index] = p.DefaultFloat;
        _ints[p.Index] = p.Type switch
        {
            AnimatorControllerParameterType.Bool => p.DefaultBool ? 1 : 0,
            AnimatorControllerParameterType.Int => p.DefaultInt,
            _ => 0,
        };
    }

    // ----- states -----

    /// <summary>Switches to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/>; it holds there for this frame's evaluation.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        CheckLayer(layer, allowDefault: true);
        AnimatorState? s = _controller?.FindState(stateName);
        if (s is null)
        {
            Debug.LogWarning($"Animator on '{NameOrNone()}': Play could not find state '{stateName}'.");
            return;
        }
        PlayState(s, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f)
    {
        CheckLayer(layer, allowDefault: true);
        AnimatorState? s = _controller?.FindState(stateNameHash);
        if (s is null)
        {
            Debug.LogWarning($"Animator on '{NameOrNone()}': Play could not find state hash {stateNameHash}.");
            return;
        }
        PlayState(s, normalizedTime);
    }

    void PlayState(AnimatorState s, float normalizedTime)
    {
        EnsureParameters();
        Enter(s, normalizedTime, 0f);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        CheckLayer(layer, allowDefault: false);
        AnimatorState? s = _state ?? _controller?.DefaultState;
        return s is null ? default : new AnimatorStateInfo(s, _state is null ? 0f : (float)_normalized, Speed);
    }

    public bool HasState(int layer, int stateHash)
    {
        CheckLayer(layer, allowDefault: false);
        return _controller?.FindState(stateHash) is not null;
    }

    public string GetLayerName(int layer)
    {
        CheckLayer(layer, allowDefault: false);
        return BaseLayerName;
    }

    /// <summary>Puts the model back in its rest pose, takes the parts' current placement as the new rest, and starts over in the default state.</summary>
    public void Rebind()
    {
        RestorePose();
        _boundVersion = -1;
        ResetParameters();
        _state = null;
        _blendFrom = null;
        if (IsActiveAndEnabled) EnterDefault();
    }

    static void CheckLayer(int layer, bool allowDefault)
    {
        if (layer == 0 || (allowDefault && layer == -1)) return;
        throw new ArgumentOutOfRangeException(nameof(layer), $"Animators have one layer (0); layer {layer} does not exist.");
    }

    void EnterDefault()
    {
        EnsureParameters();
        AnimatorState? d = _controller?.DefaultState;
        if (d is not null) Enter(d, 0f, 0f);
    }

    void Enter(AnimatorState s, float normalizedTime, float blendSeconds)
    {
        if (blendSeconds > 0f && _state is not null)
        {
            _blendFrom = _state;
            _blendFromNormalized = _normalized;
            _blendElapsed = 0f;
            _blendDuration = blendSeconds;
        }
        else _blendFrom = null;
        _state = s;
        _normalized = normalizedTime;
        _heldFrame = Time.FrameCount;
    }

    // ----- evaluation -----

    internal void Evaluate(TimeState time, PoseScratch scratch)
    {
        AnimatorController? c = _controller;
        if (c is null) return;
        if (_floats.Length != c.ParameterCount) GrowParameters(c);
        if (_state is null) EnterDefault();
        AnimatorState? s = _state;
        if (s is null) return;

        float dt = (UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime) * Speed;
        if (_heldFrame == time.FrameCount) dt = 0f;
        else
        {
            AnimatorStateTransition? t = FindTransition(c, s);
            if (t is not null)
            {
                ConsumeTriggers(t);
                Enter(t.Destination, t.Offset, t.Duration);
                dt = 0f;
            }
            else
            {
                _normalized = Math.Max(0.0, _normalized + (double)dt * s.Speed / s.Length);
            }
        }
        if (_blendFrom is not null && dt != 0f)
        {
            _blendFromNormalized = Math.Max(0.0, _blendFromNormalized + (double)dt * _blendFrom.Speed / _blendFrom.Length);
            _blendElapsed += MathF.Abs(dt);
        }
        if (AnimatePose) ApplyPose(c, scratch);
        if (_blendFrom is not null && _blendElapsed >= _blendDuration) _blendFrom = null;
    }

    AnimatorStateTransition? FindTransition(AnimatorController c, AnimatorState s)
    {
        List<AnimatorStateTransition> any = c.AnyStateList;
        for (int i = 0; i < any.Count; i++)
        {
            AnimatorStateTransition t = any[i];
            if (!t.CanTransitionToSelf && t.Destination == s) continue;
            if (Passes(t)) return t;
        }
        List<AnimatorStateTransition> own = s.TransitionList;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i])) return own[i];
        return null;
    }

    bool Passes(AnimatorStateTransition t)
    {
        AnimatorCondition[] conds = t.conditionArray;
        // A transition with nothing to wait for means "then go on": it waits for its exit time.
        if ((t.HasExitTime || conds.Length == 0) && _normalized + ExitTolerance < t.ExitTime) return false;
        int[] idx = t.conditionParams;
        AnimatorControllerParameterType[] types = t.conditionTypes;
        for (int i = 0; i < conds.Length; i++)
        {
            AnimatorCondition cond = conds[i];
            int p = idx[i];
            float v = types[i] == AnimatorControllerParameterType.Float ? _floats[p] : _ints[p];
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                AnimatorConditionMode.NotEqual => v != cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    void ConsumeTriggers(AnimatorStateTransition t)
    {
        int[] idx = t.conditionParams;
        AnimatorControllerParameterType[] types = t.conditionTypes;
        for (int i = 0; i < idx.Length; i++)
            if (types[i] == AnimatorControllerParameterType.Trigger) _ints[idx[i]] = 0;
    }

    // ----- pose -----

    /// <summary>A part any state moves, with its rest pose (one cache line a part).</summary>
    struct PartSlot
    {
        public Transform Part;
        public Vector3 RestPos, RestScale;
        public Quaternion RestRot, RestRotNormalized;
    }

    void Bind(AnimatorController c)
    {
        RestorePose();
        PosePlan shared = c.Plan;
        // Each path's part, in the plan's order of first use; a part reached by two paths keeps one slot.
        var index = new Dictionary<Transform, int>();
        var parts = new List<Transform>();
        var slotOfPath = new int[shared.Paths.Length];
        bool own = false;
        for (int pi = 0; pi < shared.Paths.Length; pi++)
        {
            string path = shared.Paths[pi];
            Transform? part = path.Length == 0 ? Transform : Transform.Find(path);
            if (part is null)
            {
                slotOfPath[pi] = -1;
                own = true;
                continue;
            }
            if (!index.TryGetValue(part, out int slot))
            {
                slot = parts.Count;
                index[part] = slot;
                parts.Add(part);
            }
            slotOfPath[pi] = slot;
            own |= slot != pi;
        }
        if (!own) _plans = shared.States;
        else
        {
            _plans = new PlannedTrack[shared.States.Length][];
            var plan = new List<PlannedTrack>();
            for (int si = 0; si < shared.States.Length; si++)
            {
                plan.Clear();
                foreach (PlannedTrack t in shared.States[si])
                {
                    int slot = slotOfPath[t.Part];
                    if (slot >= 0) plan.Add(t with { Part = slot });
                    else if (FirstWarning(StringToHash("part:" + t.Track.Path)))
                    {
                        AnimatorState st = c.States[si];
                        Debug.LogWarning($"Animator on '{Name}': motion '{st.Motion!.Name}' of state '{st.Name}' moves '{t.Track.Path}', which the model does not have.");
                    }
                }
                _plans[si] = plan.ToArray();
            }
        }
        _parts = parts.ToArray();
        _slots = new PartSlot[parts.Count];
        for (int i = 0; i < _slots.Length; i++)
        {
            Transform part = parts[i];
            ref PartSlot slot = ref _slots[i];
            slot.Part = part;
            slot.RestPos = part.LocalPosition;
            slot.RestRot = part.LocalRotation;
            slot.RestRotNormalized = Quaternion.Normalize(slot.RestRot);
            slot.RestScale = part.LocalScale;
        }
        _boundController = c;
        _boundVersion = c.Version;
    }

    void ApplyPose(AnimatorController c, PoseScratch scratch)
    {
        if (_boundVersion != c.Version || _boundController != c) Bind(c);
        PartSlot[] slots = _slots;
        if (slots.Length == 0) return;
        scratch.Fit(slots.Length);
        PoseOffsets[] now = scratch.Now;
        Sample(_state!, _normalized, now);
        if (_blendFrom is not null && _blendDuration > 0f)
        {
            PoseOffsets[] from = scratch.From;
            Sample(_blendFrom, _blendFromNormalized, from);
            float w = Mathf.Clamp01(_blendElapsed / _blendDuration);
            for (int i = 0; i < slots.Length; i++)
            {
                ref PoseOffsets o = ref now[i];
                o.Pos = Vector3.Lerp(from[i].Pos, o.Pos, w);
                o.Rot = Vector3.Lerp(from[i].Rot, o.Rot, w);
                o.Scale = Vector3.Lerp(from[i].Scale, o.Scale, w);
            }
        }
        for (int i = 0; i < slots.Length; i++)
        {
            ref PartSlot slot = ref slots[i];
            Transform part = slot.Part;
            if (part.IsDestroyed) continue;
            ref PoseOffsets o = ref now[i];
            Vector3 r = o.Rot;
            Quaternion rot = r == Vector3.Zero ? slot.RestRotNormalized : Quaternion.Normalize(slot.RestRot * Transform.Euler(r));
            part.SetLocalPoseNormalized(slot.RestPos + o.Pos, rot, slot.RestScale * (Vector3.One + o.Scale));
        }
    }

    /// <summary>Sums the state's tracks at its time into each part's offsets.</summary>
    void Sample(AnimatorState s, double normalized, PoseOffsets[] offsets)
    {
        Array.Clear(offsets, 0, _slots.Length);
        if (s.Motion is null) return;
        float t = s.Loop ? (float)(normalized - Math.Floor(normalized)) : (float)Math.Clamp(normalized, 0.0, 1.0);
        PlannedTrack[] plan = _plans[s.Index];
        for (int k = 0; k < plan.Length; k++)
        {
            PlannedTrack track = plan[k];
            Vector3 v = track.Track.Sample(t);
            ref PoseOffsets o = ref offsets[track.Part];
            switch (track.Channel)
            {
                case PoseChannel.Position: o.Pos += v; break;
                case PoseChannel.Rotation: o.Rot += v; break;
                default: o.Scale += v; break;
            }
        }
    }

    // Evaluation reads the animator, its parameter values, its part slots and its parts, each found through the
    // one before: the system asks memory for them a few animators ahead, one link further along on each turn.
    internal void PrefetchArrays()
    {
        Memory.Prefetch(_slots, 0);
        Memory.Prefetch(_parts, 0);
        Memory.Prefetch(_floats, 0);
        Memory.Prefetch(_ints, 0);
    }

    internal void PrefetchSlotsAndParts()
    {
        PartSlot[] slots = _slots;
        Memory.PrefetchArray(slots, slots.Length * Unsafe.SizeOf<PartSlot>());
        foreach (Transform part in _parts)
        {
            Memory.Prefetch(part, 0);
            Memory.Prefetch(part, 64);
            Memory.Prefetch(part, 128);
        }
    }

    void RestorePose()
    {
        foreach (PartSlot slot in _slots)
            if (!slot.Part.IsDestroyed) slot.Part.SetLocalPose(slot.RestPos, slot.RestRot, slot.RestScale);
    }

    // ----- registration -----

    internal override void EngineEnable()
    {
        World.Current.Animators.Register(this);
        if (_state is null && _controller is not null) EnterDefault();
    }

    internal override void EngineDisable()
    {
        World.Current.Animators.Unregister(this);
        RestorePose();
        if (KeepStateOnDisable) return;
        _state = null;
        _blendFrom = null;
        ResetParameters();
    }
}

/// <summary>Evaluates every enabled animator once per frame, in the animation phase.</summary>
internal sealed class AnimatorSystem
{
    readonly EnabledSet<Animator> _animators = new(a => a.registrySlot, (a, i) => a.registrySlot = i);
    readonly PoseScratch _scratch = new();

    public int Count => _animators.Count;
    public void Register(Animator a) => _animators.Add(a);
    public void Unregister(Animator a) => _animators.Remove(a);

    internal void Step()
    {
        TimeState time = World.Current.Timing;
        PoseScratch scratch = _scratch;
        // Backwards, so an animator leaving the set during the walk cannot make another one skip a frame.
        for (int i = _animators.Count - 1; i >= 0; i--)
        {
            if (i >= _animators.Count) continue;
            // Each model's data lies far apart in memory: ask for the next animators' ahead, so that their loads
            // overlap this one's work instead of stalling it.
            if (i >= 3) Memory.Prefetch(_animators[i - 3], 0);
            if (i >= 2) _animators[i - 2].PrefetchArrays();
            if (i >= 1) _animators[i - 1].PrefetchSlotsAndParts();
            Animator a = _animators[i];
            try { a.Evaluate(time, scratch); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>The offsets a state's tracks put on one part: position, Euler degrees, scale factor minus one.</summary>
internal struct PoseOffsets
{
    public Vector3 Pos, Rot, Scale;
}

/// <summary>Per-part offsets of the animator being posed and of the state it blends from: one buffer for them all.</summary>
internal sealed class PoseScratch
{
    public PoseOffsets[] Now = new PoseOffsets[8], From = new PoseOffsets[8];

    public void Fit(int parts)
    {
        if (Now.Length >= parts) return;
        Now = new PoseOffsets[parts];
        From = new PoseOffsets[parts];
    }
}
