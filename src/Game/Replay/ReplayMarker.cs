using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Replay;

/// <summary>
/// The "Replay" sign a replay in the window shows over everything, in the interface language: the speed, and
/// whether it is paused, has ended or has parted from its recording. It is kept across scene changes.
/// </summary>
public sealed class ReplayMarker : MonoBehaviour
{
    public const string ObjectName = "ReplayMarker";
    public const int CanvasOrder = 2000;

    Text? _text;

    /// <summary>The marker of this world, made the first time it is asked for.</summary>
    public static ReplayMarker Ensure()
    {
        if (GameObject.Find(ObjectName)?.GetComponent<ReplayMarker>() is { } marker) return marker;
        Canvas canvas = CanvasFactory.Create(ObjectName, CanvasOrder);
        DontDestroyOnLoad(canvas.GameObject);
        // Bottom left, where the battle's HUD leaves the screen free, on a dark plate of its own.
        RectTransform plate = CanvasFactory.CreateRect("Plate", canvas.Transform, new Vector2(600f, 64f));
        plate.AnchorMin = plate.AnchorMax = plate.Pivot = Vector2.Zero;
        plate.AnchoredPosition = new Vector2(20f, 20f);
        Image back = plate.GameObject.AddComponent<Image>();
        back.Color = new Color(0.02f, 0.03f, 0.06f, 0.72f);
        back.RaycastTarget = false;
        RectTransform box = CanvasFactory.CreateStretched("Sign", plate);
        box.SizeDelta = new Vector2(-28f, 0f);
        Text text = box.GameObject.AddComponent<Text>();
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Color.FromBytes(255, 214, 92);
        text.RaycastTarget = false;
        marker = canvas.GameObject.AddComponent<ReplayMarker>();
        marker._text = text;
        return marker;
    }

    /// <summary>Shows the speed and the state: "Replay 2×", "Replay 1× · Paused", …</summary>
    public void Show(int speed, bool paused, bool ended, bool parted)
    {
        if (_text is null) return;
        string state = parted ? GameUtils.GetLocalizeString("@Common_ReplayParted")
            : ended ? GameUtils.GetLocalizeString("@Common_ReplayEnded")
            : paused ? GameUtils.GetLocalizeString("@Common_Paused") : "";
        string line = string.Create(CultureInfo.InvariantCulture, $"▶ {GameUtils.GetLocalizeString("@Common_Replay")} {speed}×");
        string content = state.Length == 0 ? line : $"{line} · {state}";
        if (_text.Content != content) _text.Content = content;
    }
}
