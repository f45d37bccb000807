using System.Numerics;
using Hivefront.Engine.Core;
using Touch = Hivefront.Engine.Input.Touch;

namespace Hivefront.Game.Cameras;

/// <summary>
/// The view's zoom as a field of view in degrees: <see cref="Zoom"/> is where it is going, <see cref="currentZoom"/>
/// follows it smoothly on real time (a lens hook copies it into the virtual camera). The wheel zooms in and out by
/// <see cref="WheelFactor"/> a notch; with <see cref="UsePinch"/> a two-finger pinch scales it too.
/// </summary>
public class PinchZoomCamera : MonoBehaviour
{
    public float Zoom = 50f;
    public float currentZoom = 50f;
    public float MinZoom = 22f, MaxZoom = 62f;
    /// <summary>The share of the gap to the target closed per second is 1 − e^(−Damping).</summary>
    public float Damping = 12f;
    /// <summary>Field of view kept per wheel notch toward the ground (below 1 zooms in).</summary>
    public float WheelFactor = 0.9f;
    /// <summary>Off where another control already answers a pinch (the battle's rig moves for it).</summary>
    public bool UsePinch;

    protected override void Awake()
    {
        Zoom = Math.Clamp(Zoom, MinZoom, MaxZoom);
        currentZoom = Zoom;
    }

    protected override void Update()
    {
        if (TouchGestures.Current is { } gestures)
        {
            float notches = gestures.Scroll;
            if (notches != 0f) SetZoom(Zoom * MathF.Pow(WheelFactor, notches));
            if (UsePinch && gestures.TouchCount >= 2)
            {
                Touch a = gestures.GetTouch(0), b = gestures.GetTouch(1);
                float before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
                float now = Vector2.Distance(a.Position, b.Position);
                if (before > 0f && now > 0f) SetZoom(Zoom * before / now);
            }
        }
        currentZoom = Damp(currentZoom, Zoom, Damping, Time.UnscaledDeltaTime);
    }

    public void SetZoom(float fieldOfView) => Zoom = Math.Clamp(fieldOfView, MinZoom, MaxZoom);

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> the same way whatever the frame rate.</summary>
    public static float Damp(float current, float target, float rate, float dt)
    {
        float next = target + (current - target) * MathF.Exp(-rate * dt);
        return MathF.Abs(next - target) < 1e-3f ? target : next;
    }
}
