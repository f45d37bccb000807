using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;

namespace Hivefront.Game.Combat;

/// <summary>
/// A damage object that flies straight at the point its aim target held at launch (the centre of the target's box
/// when it has one), at <see cref="speed"/> units per second; it never turns after launch.
/// </summary>
public class LineBullet : DamageObj
{
    public float speed;
    public bool isLookAtTarget = true;
    Vector3 _shootDir;
    bool _updateMove;

    protected override void OnLaunch()
    {
        GameObject? aim = aimTarget;
        if (aim is not null && Exists(aim))
        {
            Vector3 point = aim.Transform.Position;
            if (aim.GetComponent<BoxCollider>() is { } box) point = aim.Transform.TransformPoint(box.Center);
            Vector3 d = point - Transform.Position;
            _shootDir = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Transform.Forward;
            if (isLookAtTarget && d.LengthSquared() > 1e-12f) Transform.LookAt(point);
        }
        else _shootDir = Transform.Forward;
        _updateMove = true;
    }

    protected override void Update()
    {
        base.Update();
        if (_updateMove && !IsLifeOver) Transform.Position += _shootDir * speed * Time.DeltaTime;
    }

    protected override void OnLifeOver() => _updateMove = false;
}
