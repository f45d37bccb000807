using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;

namespace Hivefront.Game.Combat;

/// <summary>
/// A damage object thrown on an arc by the physics step: it rises <see cref="h"/> above its muzzle and comes down
/// on the point its aim target held at launch. Its rigid body waits kinematic until the launch, so it hangs still
/// between the hand-out and its first frame.
/// <para>
/// Shells may stop on the ground (height 0) where they come down: <see cref="stopOnGround"/> leaves a lying
/// object (a burning pool), <see cref="endOnGround"/> makes the landing its end (a shell bursting on impact).
/// </para>
/// </summary>
public class ParabolaBullet : DamageObj
{
    public float h;
    public float gravity;
    public bool stopOnGround;
    public bool endOnGround;

    bool _flying;

    /// <summary>The shell lies where it came down.</summary>
    public bool IsLanded { get; private set; }

    /// <summary>The throw from where the shell is to its aim target under <see cref="gravity"/>; all zeros without a target.</summary>
    public LaunchData CalculateLaunchData()
    {
        GameObject? aim = aimTarget;
        if (aim is null || !Exists(aim)) return default;
        return LaunchData.Calculate(aim.Transform.Position - Transform.Position, h, gravity);
    }

    protected override void OnLaunch()
    {
        gravity = Physics.Gravity.Y;
        LaunchData data = CalculateLaunchData();
        IsLanded = false;
        _flying = true;
        Rigidbody? body = m_rigidbody;
        if (body is null) return;
        body.IsKinematic = false;
        body.UseGravity = true;
        // The step adds gravity before it moves, which would bring the shell down half a step's pull early each
        // step; starting half a step slower keeps it on the exact arc at every step.
        body.Velocity = data.initialVelocity - new Vector3(0f, gravity * Time.FixedDeltaTime * 0.5f, 0f);
    }

    protected override void Update()
    {
        base.Update();
        if (!_flying || IsLifeOver || !(stopOnGround || endOnGround)) return;
        Rigidbody? body = m_rigidbody;
        if (body is null || Transform.Position.Y > 0f || body.Velocity.Y > 0f) return;
        _flying = false;
        IsLanded = true;
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, 0f, p.Z);
        Hold(body);
        if (endOnGround) LifeOver();
    }

    protected override void OnLifeOver()
    {
        _flying = false;
        IsLanded = false;
        if (m_rigidbody is not null) Hold(m_rigidbody);
    }

    static void Hold(Rigidbody body)
    {
        body.Velocity = Vector3.Zero;
        body.IsKinematic = true;
    }
}
