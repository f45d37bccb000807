using System.Numerics;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;

namespace HalvoFramework;

/// <summary>
/// Marks a pooled instance: handed out by <see cref="ObjectPoolManager"/> and taken back by <see cref="Destroying()"/>
/// instead of being destroyed. Lives on the template, so every instance carries one. An idle instance is inactive
/// and restored to the pose of its last hand-out.
/// </summary>
public class ObjectPool : MonoBehaviour
{
    /// <summary>Handed out.</summary>
    public bool Active;
    /// <summary>The template the instance was made from; set at each hand-out.</summary>
    public Prefab? SourceAsset;
    /// <summary>Seconds after which a handed-out instance returns by itself; 0 or less: never by itself.</summary>
    public float LifeTime;
    public Vector3 positionTemp;
    public Quaternion rotationTemp = Quaternion.Identity;
    public Vector3 scaleTemp = Vector3.One;
    public Rigidbody? rigidBody;
    public LineRenderer? lineRenderer;
    /// <summary>Every trail of the instance and its children active at creation.</summary>
    public TrailRenderer[] trailRenderers = Array.Empty<TrailRenderer>();
    /// <summary>Each trail's configured time, recorded at creation.</summary>
    public float[] trailTemp = Array.Empty<float>();

    // Pending timed returns, counted down in game seconds by the world while this Update sleeps (a routine per
    // hand-out would allocate on every shot, and thousands of instances each counting in their own Update cost a
    // crowded battle dear): the life-time return, and the earliest one asked for with Destroying(time). Like a
    // routine's wait, each starts counting with the next frame; deactivation cancels both, as it would stop a routine.
    int _life = -1, _asked = -1;
    bool _inSpawn;

    // The root's renderer and particle system, looked up again only when the object's components change (their
    // count, or the one found destroyed): every hand-out and return asks for both.
    Renderer? _renderer;
    ParticleSystem? _particles;
    int _componentsSeen = -1;

    // The pool manager that listed this instance, its place in that list, and whether it waits in the manager's idle queue.
    internal ObjectPoolManager? manager;
    internal int serial;
    internal bool queued;

    // Game seconds within which a countdown counts as done: frame steps are added in single precision.
    const float Tolerance = 1e-4f;

    protected override void Awake()
    {
        Transform t = Transform;
        scaleTemp = t.LocalScale;
        positionTemp = t.Position;
        rotationTemp = t.Rotation;
        rigidBody = GetComponent<Rigidbody>();
        lineRenderer = GetComponent<LineRenderer>();
        trailRenderers = GetComponentsInChildren<TrailRenderer>();
        trailTemp = new float[trailRenderers.Length];
        for (int i = 0; i < trailRenderers.Length; i++) trailTemp[i] = trailRenderers[i].Time;
    }

    protected override void OnEnable()
    {
        if (LifeTime > 0f && !_inSpawn) StartLifeReturn();
    }

    /// <summary>Prepares the instance for a hand-out at the given pose; a <paramref name="lifeTime"/> of −1 keeps the current one.</summary>
    public virtual void OnSpawn(Vector3 position, Vector3 scale, Quaternion rotation, Prefab template, float lifeTime)
    {
        if (lifeTime != -1f) LifeTime = lifeTime;

        LookUpParts();
        if (_renderer is not null) _renderer.Enabled = true;

        SourceAsset = template;
        Transform t = Transform;
        t.Position = position;
        t.Rotation = rotation;
        t.LocalScale = scale;
        positionTemp = position;
        rotationTemp = rotation;
        scaleTemp = scale;

        StopBody();
        SetLineAt(position);
        LookUpParts();
        _particles?.Play();
        for (int i = 0; i < trailRenderers.Length; i++) trailRenderers[i].Time = trailTemp[i];

        Active = true;
        _inSpawn = true;
        GameObject.SetActive(true);
        _inSpawn = false;
        // One return per hand-out, counted from now: this also replaces the return a brand-new instance scheduled
        // from OnEnable with its template's life time, before the hand-out's own life time was known.
        if (LifeTime > 0f) StartLifeReturn();
        else StopLifeReturn();
    }

    /// <summary>What a timed return does: return the instance.</summary>
    public virtual void OnDestroyed() => Destroying();

    /// <summary>Returns the instance to its pool now. Harmless when it is already idle.</summary>
    public void Destroying()
    {
        LookUpParts();
        if (_renderer is not null) _renderer.Enabled = false;
        Transform t = Transform;
        t.LocalScale = scaleTemp;
        t.Position = positionTemp;
        t.Rotation = rotationTemp;
        StopBody();
        SetLineAt(positionTemp);
        LookUpParts();
        _particles?.Stop();
        for (int i = 0; i < trailRenderers.Length; i++)
        {
            trailRenderers[i].Time = 0f;
            trailRenderers[i].Clear();
        }
        GameObject.SetActive(false);
        Active = false;
        StopReturns();
        manager?.Returned(this);
    }

    /// <summary>Returns the instance after <paramref name="time"/> seconds of game time.</summary>
    public void Destroying(float time)
    {
        if (!IsActiveAndEnabled) return;
        if (!CountdownRunning(_asked) || time < CountdownLeft(_asked)) _asked = StartCountdown(time, Tolerance, _asked);
    }

    /// <summary>Same as <see cref="Destroying(float)"/>.</summary>
    public void SetDestroy(float time) => Destroying(time);

    /// <summary>Kept for templates that call it; trails are reset by the hand-out and the return.</summary>
    public void TrailEnable(bool enabled) { }

    void LookUpParts()
    {
        int count = GameObject.Components.Count;
        if (count == _componentsSeen && (_renderer is null || !_renderer.IsDestroyed) && (_particles is null || !_particles.IsDestroyed)) return;
        _componentsSeen = count;
        _renderer = GetComponent<Renderer>();
        _particles = GetComponent<ParticleSystem>();
    }

    void StopBody()
    {
        if (rigidBody is null) return;
        rigidBody.Velocity = Vector3.Zero;
        rigidBody.AngularVelocity = Vector3.Zero;
    }

    // A beam collapses onto the object, so it never shows a stretch left over from its last use.
    void SetLineAt(Vector3 position)
    {
        if (lineRenderer is null) return;
        if (lineRenderer.PositionCount < 2) lineRenderer.PositionCount = 2;
        lineRenderer.SetPosition(0, position);
        lineRenderer.SetPosition(1, position);
    }

    void StartLifeReturn()
    {
        StopLifeReturn();
        if (!IsActiveAndEnabled) return;
        _life = StartCountdown(LifeTime, Tolerance, _life);
    }

    void StopLifeReturn() => StopCountdown(_life);

    void StopReturns()
    {
        StopCountdown(_life);
        StopCountdown(_asked);
    }

    protected override void OnDisable() => StopReturns();

    protected override void OnDestroy()
    {
        ReleaseCountdown(_life);
        ReleaseCountdown(_asked);
        _life = _asked = -1;
    }

    // Woken only by a countdown that ran out (or by an enable): the return happens here, in this Update's place.
    protected override void Update()
    {
        SleepUpdate();
        bool due = CountdownRanOut(_life) | CountdownRanOut(_asked);
        if (!due) return;
        StopReturns();
        OnDestroyed();
    }
}
