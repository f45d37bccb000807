using System.Collections;

namespace Hivefront.Engine.Core;

/// <summary>Something attached to a game object. Lives and dies with it.</summary>
public abstract class Component : EngineObject
{
    GameObject? _gameObject;
    /// <summary>Waiting for its Awake until the prefab or scene being built is complete.</summary>
    internal bool inAwakeBatch;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public Transform Transform => GameObject.Transform;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    internal virtual void AttachTo(GameObject go) => _gameObject = go;

    public bool CompareTag(string tag) => GameObject.Tag == tag;
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public int SendMessage(string methodName, string? argument = null) => GameObject.SendMessage(methodName, argument);
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed) World.Current.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    // Engine-side hooks for built-in behaviours (renderers, colliders...) that register themselves
    // without going through the script callback lists.
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }
}

/// <summary>
/// A scripted behaviour. Lifecycle: Awake and OnEnable inside AddComponent/Instantiate (once the object is active),
/// Start before the first Update, then every frame FixedUpdate (per physics step), Update, LateUpdate;
/// OnDisable on deactivation, OnDestroy on destruction. Only overridden callbacks cost anything per frame.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    internal CallbackMask callbacks;
    internal bool awoken, started, startQueued, updateAsleep;
    // Places on the dispatcher's Update, LateUpdate and FixedUpdate lists (−1 when off them).
    internal int updateSlot = -1, lateUpdateSlot = -1, fixedUpdateSlot = -1;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }

    /// <summary>
    /// Skips this behaviour's Update, keeping its place among the others, until <see cref="WakeUpdate"/> or its next
    /// enable. For behaviours that wait most of their life with nothing to do: a sleeper costs the frame nothing.
    /// </summary>
    protected void SleepUpdate() => SetUpdateAsleep(true);

    /// <summary>Runs Update again from the next walk of the list, in the place it always had.</summary>
    protected void WakeUpdate() => SetUpdateAsleep(false);

    /// <summary>Whether Update is being skipped (see <see cref="SleepUpdate"/>).</summary>
    public bool UpdateAsleep => updateAsleep;

    /// <summary>
    /// Starts (or, given its number, starts again) a countdown of <paramref name="seconds"/> game seconds that the
    /// world keeps while this behaviour's Update sleeps: it counts from the next frame, exactly as a countdown in
    /// Update would, and on the frame it comes within <paramref name="tolerance"/> of zero it wakes this Update,
    /// which then sees <see cref="CountdownRanOut"/>. Returns the countdown's number.
    /// </summary>
    protected int StartCountdown(float seconds, float tolerance, int reuse = -1)
        => World.Current.Countdowns.Start(this, seconds, tolerance, reuse, Time.FrameCount);

    protected void StopCountdown(int countdown) => World.Current.Countdowns.Stop(countdown);

    /// <summary>Stops the countdown for good and hands its number back (for a behaviour that is going away).</summary>
    protected void ReleaseCountdown(int countdown) => World.Current.Countdowns.Release(countdown);

    protected bool CountdownRunning(int countdown) => World.Current.Countdowns.IsRunning(countdown);

    /// <summary>The seconds the countdown has left, as counted up to this frame's Update pass.</summary>
    protected float CountdownLeft(int countdown) => World.Current.Countdowns.Left(countdown);

    /// <summary>The countdown is running and ran out at this frame's count.</summary>
    protected bool CountdownRanOut(int countdown) => World.Current.Countdowns.RanOut(countdown, Time.FrameCount);

    internal void WakeFromCountdown() => SetUpdateAsleep(false);

    void SetUpdateAsleep(bool asleep)
    {
        if (updateAsleep == asleep || IsDestroyed) return;
        World.Current.Dispatcher.SetUpdateAsleep(this, asleep);
    }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    // ----- coroutines -----

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"Coroutine couldn't be started because '{Name}' is inactive.");
            return Coroutine.Finished;
        }
        return World.Current.Scheduler.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) World.Current.Scheduler.Stop(routine);
    }

    public void StopCoroutine(IEnumerator routine) => World.Current.Scheduler.Stop(this, routine);
    public void StopAllCoroutines() => World.Current.Scheduler.StopAll(this);

    // ----- timed calls by method name -----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => World.Current.Invokes.Add(this, methodName, time, -1f);

    /// <summary>Calls the method after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0f) throw new ArgumentOutOfRangeException(nameof(repeatRate), "Repeat rate must be above 0.");
        World.Current.Invokes.Add(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => World.Current.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.Current.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => World.Current.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => World.Current.Invokes.IsInvoking(this, methodName);
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
}
