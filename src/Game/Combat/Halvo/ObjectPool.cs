using System.Collections;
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

    Coroutine? _lifeReturn;
    WaitForSeconds? _lifeWait;
    bool _inSpawn;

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

        Renderer? renderer = GetComponent<Renderer>();
        if (renderer is not null) renderer.Enabled = true;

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
        GetComponent<ParticleSystem>()?.Play();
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
        Renderer? renderer = GetComponent<Renderer>();
        if (renderer is not null) renderer.Enabled = false;
        Transform t = Transform;
        t.LocalScale = scaleTemp;
        t.Position = positionTemp;
        t.Rotation = rotationTemp;
        StopBody();
        SetLineAt(positionTemp);
        GetComponent<ParticleSystem>()?.Stop();
        for (int i = 0; i < trailRenderers.Length; i++)
        {
            trailRenderers[i].Time = 0f;
            trailRenderers[i].Clear();
        }
        GameObject.SetActive(false);
        Active = false;
        _lifeReturn = null;
    }

    /// <summary>Returns the instance after <paramref name="time"/> seconds of game time.</summary>
    public void Destroying(float time) => StartCoroutine(ReturnAfter(new WaitForSeconds(time)));

    /// <summary>Same as <see cref="Destroying(float)"/>.</summary>
    public void SetDestroy(float time) => Destroying(time);

    /// <summary>Kept for templates that call it; trails are reset by the hand-out and the return.</summary>
    public void TrailEnable(bool enabled) { }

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
        if (_lifeWait is null || _lifeWait.Seconds != LifeTime) _lifeWait = new WaitForSeconds(LifeTime);
        _lifeReturn = StartCoroutine(ReturnAfter(_lifeWait));
    }

    void StopLifeReturn()
    {
        if (_lifeReturn is null) return;
        StopCoroutine(_lifeReturn);
        _lifeReturn = null;
    }

    IEnumerator ReturnAfter(WaitForSeconds wait)
    {
        yield return wait;
        OnDestroyed();
    }
}
