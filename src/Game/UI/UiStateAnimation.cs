using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>
/// What an interface animator's states look like: the animator (on real time, so screens animate over a paused
/// battle) says which state plays and how far, and this fades and scales the object to match. "In" fades and grows
/// into place, "Out" shrinks and fades away, "Choose" swells and fades as a card is taken; any other state rests.
/// </summary>
public sealed class UiStateAnimation : MonoBehaviour
{
    public const string In = "In", Idle = "Idle", Out = "Out", Choose = "Choose";

    Animator? _animator;
    CanvasGroup? _group;
    Vector3 _restScale = Vector3.One;

    /// <summary>A screen's states: "In" for <paramref name="inSeconds"/>, then "Idle"; "Out" when played.</summary>
    public static AnimatorController ScreenController(float inSeconds = 0.3f, float outSeconds = 0.3f)
    {
        var c = new AnimatorController("Screen");
        AnimatorState inState = c.AddState(In, inSeconds);
        AnimatorState idle = c.AddState(Idle, 1f, loop: true);
        c.AddState(Out, outSeconds);
        inState.AddTransition(idle).AfterExitTime(1f);
        return c;
    }

    /// <summary>A card's states: "Idle", and "Choose" when it is taken.</summary>
    public static AnimatorController CardController(float chooseSeconds = 0.5f)
    {
        var c = new AnimatorController("Card");
        c.AddState(Idle, 1f, loop: true);
        c.AddState(Choose, chooseSeconds);
        return c;
    }

    /// <summary>Adds an animator on real time with <paramref name="controller"/> and its look to <paramref name="go"/>.</summary>
    public static Animator AddTo(GameObject go, AnimatorController controller)
    {
        Animator animator = go.AddComponent<Animator>();
        animator.AnimatePose = false;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = controller;
        go.AddComponent<UiStateAnimation>();
        return animator;
    }

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _restScale = Transform.LocalScale;
    }

    protected override void LateUpdate()
    {
        if (_animator is null || _group is null || _animator.Controller is null) return;
        AnimatorStateInfo info = _animator.GetCurrentAnimatorStateInfo(0);
        float t = Mathf.Clamp01(info.NormalizedTime);
        (float alpha, float scale) = Look(info, t);
        _group.Alpha = alpha;
        Vector3 s = _restScale * scale;
        if (Transform.LocalScale != s) Transform.LocalScale = s;
    }

    static (float Alpha, float Scale) Look(AnimatorStateInfo info, float t)
    {
        if (info.IsName(In))
        {
            float e = 1f - (1f - t) * (1f - t);
            return (e, Mathf.Lerp(0.9f, 1f, e));
        }
        if (info.IsName(Out)) return (1f - t, Mathf.Lerp(1f, 0.9f, t * t));
        if (info.IsName(Choose)) return (1f - t * t, 1f + 0.15f * MathF.Sin(t * MathF.PI * 0.5f));
        return (1f, 1f);
    }
}
