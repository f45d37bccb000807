using System.Collections;
using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.Tweening;

namespace Hivefront.Game.Util;

/// <summary>Per-level table values, time texts, direction angles, colour texts, child loops and small effects.</summary>
public static partial class GameHelper
{
    const float Rad2Deg = 57.29578f;

    /// <summary>The shared half-second wait of <see cref="DelayToInvokeDoShort"/>.</summary>
    public static readonly WaitForSeconds shortInvokeDelayTime = new(0.5f);

    // ----- per-level cells -----

    /// <summary>
    /// The value for <paramref name="level"/> (from 1) of a ";"-separated cell: −1 beyond the last piece. A piece
    /// that is no whole number, or a level below 1, is a table error: it is reported and reads as −1.
    /// </summary>
    public static int GetSeparateIntValue(string? str, int level)
    {
        // Read in place: every hit asks for its attacker's attack, so the cell is not split into new strings.
        ReadOnlySpan<char> cell = str ?? "";
        if (cell.Count(';') + 1 < level) return -1;
        if (level < 1)
        {
            Debug.LogWarning($"Level {level} asked of the cell '{str}': levels start at 1.");
            return -1;
        }
        ReadOnlySpan<char> piece = cell;
        for (int i = 1; i < level; i++) piece = piece[(piece.IndexOf(';') + 1)..];
        int end = piece.IndexOf(';');
        if (end >= 0) piece = piece[..end];
        if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        Debug.LogWarning($"The cell '{str}' has no whole number for level {level}.");
        return -1;
    }

    // ----- direction angles, in degrees -----

    public static float GetPitchAngleFromDirection(Vector3 direction) => MathF.Atan2(direction.Y, direction.Z) * Rad2Deg;
    public static float GetYawAngleFromDirection(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * Rad2Deg;
    public static float GetRollAngleFromDirection(Vector3 direction) => MathF.Atan2(direction.Y, direction.X) * Rad2Deg;

    /// <summary>The point at <paramref name="ang"/> degrees on the flat circle around <paramref name="center"/>.</summary>
    public static Vector3 GetInCirclePoint(Vector3 center, float radius, float ang)
    {
        float a = ang * 0.017453292f;
        return new Vector3(center.X + MathF.Cos(a) * radius, center.Y, center.Z + MathF.Sin(a) * radius);
    }

    // ----- time texts -----

    /// <summary>"mm:ss" below an hour, "hh:mm:ss" from an hour on; negative times read as 0.</summary>
    public static string FormatTime(int totalSeconds)
        => totalSeconds >= 3600 ? FormatTimeHMS(totalSeconds) : FormatTimeMS(totalSeconds);

    public static string FormatTimeHMS(int totalSeconds)
    {
        int total = Math.Max(0, totalSeconds);
        int hours = total / 3600;
        int rest = total - hours * 3600;
        int minutes = rest / 60;
        int seconds = rest - minutes * 60;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}",
            Pad(hours, total <= 35999), Pad(minutes, rest < 600), Pad(seconds, seconds <= 9));
    }

    public static string FormatTimeMS(int totalSeconds)
    {
        int total = Math.Max(0, totalSeconds);
        int minutes = total / 60;
        int seconds = total - minutes * 60;
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1}", Pad(minutes, total < 600), Pad(seconds, seconds <= 9));
    }

    static string Pad(int value, bool leadingZero)
        => leadingZero ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    // ----- colours and days -----

    /// <summary>"RRGGBBAA", each channel × 255 rounded half to even.</summary>
    public static string ColorToHex(Color color)
    {
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}",
            Channel(color.R), Channel(color.G), Channel(color.B), Channel(color.A));

        static int Channel(float v) => Math.Clamp((int)MathF.Round(v * 255f, MidpointRounding.ToEven), 0, 255);
    }

    /// <summary>A colour from "RRGGBBAA" (a leading "#" and the opaque short form "RRGGBB" are accepted too).</summary>
    public static Color HexToColor(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        string h = hex.StartsWith('#') ? hex[1..] : hex;
        if ((h.Length != 8 && h.Length != 6) || !uint.TryParse(h, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _))
            throw new FormatException($"'{hex}' is not a colour: expected eight hexadecimal digits RRGGBBAA.");
        return new Color(Byte(0) / 255f, Byte(2) / 255f, Byte(4) / 255f, h.Length == 8 ? Byte(6) / 255f : 1f);

        int Byte(int at) => int.Parse(h.AsSpan(at, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
    }

    /// <summary>Same calendar day.</summary>
    public static bool IsOneDay(DateTime t1, DateTime t2) => t1.Year == t2.Year && t1.Month == t2.Month && t1.Day == t2.Day;

    // ----- children -----

    /// <summary>Destroys the object of every direct child; the destruction happens at the end of the frame, so the loop sees them all.</summary>
    public static void RemoveAllChildrenInTransform(Transform rootTrans)
    {
        for (int i = 0; i < rootTrans.ChildCount; i++) EngineObject.Destroy(rootTrans.GetChild(i).GameObject);
    }

    /// <summary>Deactivates every direct child.</summary>
    public static void DisableAllChildrenInTransform(Transform rootTrans)
    {
        for (int i = 0; i < rootTrans.ChildCount; i++) rootTrans.GetChild(i).GameObject.SetActive(false);
    }

    // ----- delays and flights -----

    /// <summary>A routine for the caller to start: waits <paramref name="delaySeconds"/> of game time, then calls <paramref name="action"/>.</summary>
    public static IEnumerator DelayToInvokeDo(Action? action, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        action?.Invoke();
    }

    /// <summary><see cref="DelayToInvokeDo"/> with the shared half-second wait.</summary>
    public static IEnumerator DelayToInvokeDoShort(Action? action)
    {
        yield return shortInvokeDelayTime;
        action?.Invoke();
    }

    /// <summary>
    /// Makes "UI/Prefabs/" + <paramref name="templateName"/> under "Canvas" at <paramref name="fromTrans"/>; after
    /// <paramref name="delayTime"/> it flies to where <paramref name="targetTrans"/> is now in <paramref name="flyTime"/>
    /// seconds and is destroyed <paramref name="destroyTime"/> seconds after it lands.
    /// </summary>
    public static GameObject? FlyUITemplate(string templateName, Transform fromTrans, Transform targetTrans, float delayTime, float flyTime, float destroyTime)
    {
        GameObject? go = GameUtils.InstantiateTemplate("UI/Prefabs/" + templateName, GameObject.Find("Canvas"));
        if (go is null) return null;
        go.Transform.Position = fromTrans.Position;
        Vector3 target = targetTrans.Position;
        Tween.Sequence()
            .AppendInterval(delayTime)
            .Append(go.Transform.TweenMove(target, flyTime))
            .AppendCallback(() => EngineObject.Destroy(go, destroyTime));
        return go;
    }

    /// <summary>
    /// Turns the camera's noise up to <paramref name="strength"/> at <paramref name="vibrato"/> times its speed for
    /// <paramref name="shakeTime"/> seconds; nothing when the object has no <see cref="CameraNoise"/>.
    /// </summary>
    public static void CameraShake(GameObject cameraGo, float shakeTime, float strength, float vibrato)
    {
        CameraNoise? noise = cameraGo.GetComponent<CameraNoise>();
        if (noise is null) return;
        noise.AmplitudeGain = strength;
        noise.FrequencyGain = vibrato;
        GameUtils.DelayDoThings(() =>
        {
            noise.AmplitudeGain = 0f;
            noise.FrequencyGain = 0f;
        }, shakeTime);
    }

    // ----- camera, animation and particles -----

    /// <summary>
    /// The world point under the screen position <paramref name="mousePosition"/>, as deep in front of the main
    /// camera as <paramref name="refObject"/>; the object's own position when there is no main camera.
    /// </summary>
    public static Vector3 GetMouseTouchWorldPoint(GameObject refObject, Vector3 mousePosition)
    {
        Camera? cam = Camera.Main;
        if (cam is null) return refObject.Transform.Position;
        float depth = cam.WorldToScreenPoint(refObject.Transform.Position).Z;
        return cam.ScreenToWorldPoint(new Vector3(mousePosition.X, mousePosition.Y, depth));
    }

    /// <summary>Resets every trigger of the animator's controller that is set.</summary>
    public static void ResetAllTriggers(Animator animator)
    {
        IReadOnlyList<AnimatorControllerParameter> parameters = animator.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            AnimatorControllerParameter p = parameters[i];
            if (p.Type == AnimatorControllerParameterType.Trigger && animator.GetBool(p.NameHash)) animator.ResetTrigger(p.NameHash);
        }
    }

    /// <summary>
    /// Shows <paramref name="go"/> and plays its first particle system; a system that does not loop hides the
    /// object again after its duration. Nothing without an object or a particle system.
    /// </summary>
    public static void PlayEffect(GameObject? go)
    {
        if (go is null) return;
        ParticleSystem? particles = go.GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (particles is null) return;
        go.SetActive(true);
        particles.Play();
        if (!particles.Main.Loop) GameUtils.DelayDoThings(() => go.SetActive(false), particles.Main.Duration);
    }
}
