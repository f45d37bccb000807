using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Engine.Raylib;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Desktop;

/// <summary>
/// The frame readout (`--fps`, toggled with F3): frames per second, frame time split into simulation and drawing,
/// draw calls and triangles, each second's averages, in a corner over everything. With --fps the console also gets
/// one line a second, `fps: F frame_ms: X sim_ms: Y draw_ms: Z draws: D`, followed by the triangles and the most
/// bytes one frame of that second allocated.
/// </summary>
public sealed class FpsOverlay : MonoBehaviour
{
    /// <summary>Above the loading screen's canvas.</summary>
    const int SortOrder = 5000;

    FrameStats? _stats;
    TextWriter? _console;
    GameObject? _panel;
    Text? _text;
    readonly char[] _line = new char[256];

    /// <summary>Adds the readout to the running window; it lives through scene loads.</summary>
    public static FpsOverlay Install(RaylibHost host, bool shown, TextWriter? console)
    {
        Canvas canvas = CanvasFactory.Create("FrameStatsCanvas", SortOrder);
        DontDestroyOnLoad(canvas.GameObject);
        FpsOverlay overlay = canvas.GameObject.AddComponent<FpsOverlay>();
        overlay._stats = host.Stats;
        overlay._console = console;
        overlay.Build(canvas.Transform);
        host.Stats.SecondPassed += overlay.OnSecond;
        overlay.Show(shown);
        return overlay;
    }

    void Build(Transform canvas)
    {
        RectTransform panel = CanvasFactory.CreateRect("FrameStats", canvas, new Vector2(900f, 72f));
        // Top centre, between the corners' badges and buttons of the battle and the base.
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1f);
        panel.Pivot = new Vector2(0.5f, 1f);
        panel.AnchoredPosition = new Vector2(0f, -6f);
        Image back = panel.GameObject.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.6f);
        back.RaycastTarget = false;
        RectTransform label = CanvasFactory.CreateStretched("Figures", panel);
        label.SizeDelta = new Vector2(-24f, -12f);
        _text = label.GameObject.AddComponent<Text>();
        _text.FontSize = 24;
        _text.Alignment = TextAnchor.MiddleLeft;
        _text.Color = new Color(0.85f, 1f, 0.85f);
        _text.RaycastTarget = false;
        _text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        _text.Content = "";
        _panel = panel.GameObject;
    }

    public bool Shown => _panel is not null && _panel.ActiveSelf;

    void Show(bool on)
    {
        _panel?.SetActive(on);
        if (_stats is not null) _stats.Enabled = on || _console is not null;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F3)) Show(!Shown);
    }

    protected override void OnDestroy()
    {
        if (_stats is not null) _stats.SecondPassed -= OnSecond;
    }

    void OnSecond(FrameStats s)
    {
        if (_console is not null) WriteLine(s, _console);
        if (_text is null || !Shown) return;
        CultureInfo c = CultureInfo.InvariantCulture;
        s.IgnoreNextFrameBytes = true;
        _text.Content = string.Format(c, GameUtils.GetLocalizeString("@Stats_Frame"), s.Fps.ToString("0", c), s.AvgFrameMs.ToString("0.0", c),
                s.AvgSimMs.ToString("0.0", c), s.AvgDrawMs.ToString("0.0", c))
            + "\n" + string.Format(c, GameUtils.GetLocalizeString("@Stats_Draws"), s.AvgDraws.ToString("0", c), s.AvgTriangles.ToString("N0", c));
    }

    /// <summary>The console line, written without making garbage: the measure of allocation must not be its own cause.</summary>
    void WriteLine(FrameStats s, TextWriter output)
    {
        Span<char> line = _line;
        int n = 0;
        Append(line, ref n, "fps: ", s.Fps, "0.0");
        Append(line, ref n, " frame_ms: ", s.AvgFrameMs, "0.00");
        Append(line, ref n, " sim_ms: ", s.AvgSimMs, "0.00");
        Append(line, ref n, " draw_ms: ", s.AvgDrawMs, "0.00");
        Append(line, ref n, " draws: ", s.AvgDraws, "0");
        Append(line, ref n, " triangles: ", s.AvgTriangles, "0");
        Append(line, ref n, " alloc_bytes: ", s.MaxAllocatedBytes, "0");
        output.Write(_line, 0, n);
        output.WriteLine();
        output.Flush();
    }

    static void Append(Span<char> line, ref int n, string label, double value, string format)
    {
        label.AsSpan().CopyTo(line[n..]);
        n += label.Length;
        value.TryFormat(line[n..], out int written, format, CultureInfo.InvariantCulture);
        n += written;
    }
}
