using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Util;

namespace Hivefront.Game.Combat;

/// <summary>How one shot of a skill action is made from its bullet row.</summary>
public static class Shots
{
    /// <summary>
    /// One damage object of <paramref name="bullet"/> for <paramref name="owner"/>'s <paramref name="action"/>, from the
    /// pool under the dynamic item root: a "Track" or "PointParabola" bullet at the muzzle's pose, aimed at
    /// <paramref name="target"/> with the row's speed or arc height; any other kind at the muzzle, or, struck at the
    /// target (<paramref name="atTargetPos"/>), on the point of the target's volume nearest the muzzle with no
    /// rotation — none then when the target is gone. Null when nothing was made.
    /// </summary>
    public static DamageObj? Make(ActiveSkillActionTemplate action, BulletTemplate bullet, GameObject owner, Transform muzzle, GameObject? target, bool atTargetPos)
    {
        Transform? root = DynamicItemRoot.GetInstance()?.Transform;
        ShotKit kit = ShotKit.Of(bullet);
        switch (kit.Kind)
        {
            case BulletType.Track:
                {
                    LineBullet? line = kit.Damage.Spawn(root, muzzle.Position, muzzle.Rotation)?.GetComponent<LineBullet>();
                    if (line is null) return null;
                    line.InitObj(action, bullet, owner);
                    line.aimTarget = target;
                    line.speed = kit.Param;
                    return line;
                }
            case BulletType.PointParabola:
                {
                    ParabolaBullet? shell = kit.Damage.Spawn(root, muzzle.Position, muzzle.Rotation)?.GetComponent<ParabolaBullet>();
                    if (shell is null) return null;
                    shell.InitObj(action, bullet, owner);
                    shell.aimTarget = target;
                    shell.h = kit.Param;
                    return shell;
                }
            default:
                {
                    Vector3 at = muzzle.Position;
                    Quaternion rot = muzzle.Rotation;
                    if (atTargetPos)
                    {
                        // Struck at the target: nothing to strike once it is gone.
                        if (target is null || !EngineObject.Exists(target)) return null;
                        Collider? col = target.GetComponent<Collider>();
                        at = col is not null ? col.ClosestPoint(muzzle.Position) : target.Transform.Position;
                        rot = Quaternion.Identity;
                    }
                    DamageObj? d = kit.Damage.Spawn(root, at, rot)?.GetComponent<DamageObj>();
                    d?.InitObj(action, bullet, owner);
                    return d;
                }
        }
    }
}
