using Hivefront.Engine.BehaviourTrees;
using Hivefront.Engine.Tweening;

namespace Hivefront.Game.Units;

/// <summary>Plays an attack animation and waits for its front time; the bullet itself is the skill's business.</summary>
public sealed class AttackAction : AIAction
{
    public float FrontTime = 0.5f;
    public string Anim = "";
    public string BulletID = "";
    public Tween? frontTween;
    public bool bulletMaked;

    public override void OnStart()
    {
        frontTween = Tween.DelayedCall(FrontTime, () => bulletMaked = true);
        if (Anim.Length > 0) unitEntity?.animator?.SetTrigger(Anim);
    }

    public override TaskResult OnUpdate() => bulletMaked ? TaskResult.Success : TaskResult.Running;

    public override void OnEnd()
    {
        frontTween?.Kill();
        frontTween = null;
        bulletMaked = false;
    }
}
