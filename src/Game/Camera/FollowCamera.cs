using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Cameras;

/// <summary>
/// Keeps this object at the offset it had from <see cref="followTarget"/> when it started, closing the gap a
/// share per physics step on each axis (or only along z with <see cref="onlyZ"/>).
/// </summary>
public class FollowCamera : MonoBehaviour
{
    public Transform? followTarget;
    public bool onlyZ;
    public float Xsmooth = 5f, Ysmooth = 5f, Zsmooth = 5f;
    public Vector3 _offset;

    protected override void Start()
    {
        if (followTarget is not null) _offset = followTarget.Position - Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (followTarget is null || !Exists(followTarget)) return;
        float dt = Time.FixedDeltaTime;
        Vector3 goal = followTarget.Position - _offset;
        Vector3 p = Transform.Position;
        p.Z = Step(p.Z, goal.Z, dt * Zsmooth);
        if (!onlyZ)
        {
            p.X = Step(p.X, goal.X, dt * Xsmooth);
            p.Y = Step(p.Y, goal.Y, dt * Ysmooth);
        }
        Transform.Position = p;
    }

    static float Step(float from, float to, float share) => from + (to - from) * Math.Clamp(share, 0f, 1f);
}
