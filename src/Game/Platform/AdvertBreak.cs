/*
 * Runs one placeholder advert as a scene component, from its show notice to its hide notice. Open
 * creates the object, fills its fields and returns before any notice goes out; the notices start
 * with the first Update or with Close. Update then counts Remaining down, and both the end of the
 * count and Close lead to Finish, which sends the result and hide notices and destroys the object.
 * The flags _shown and _finished keep that order across the two paths. Build creates the picture
 * once and Refresh updates it from Remaining.
 */
using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Config;
using Hivefront.Game.Content.UI;
using Hivefront.Game.UI;

namespace Hivefront.Game.Platform;

/// <summary>
/// The desktop stand-in's advert: a short placeholder break over everything, counted on real time (the game is frozen
/// behind it). It sends the show notice on its first frame; a rewarded break that runs to the end sends the reward
/// notice, and the close button ends it early with the failure notice, so the reward is lost. The hide notice closes
/// every break. Headless, nothing is drawn and the configured answer is sent at once.
/// </summary>
public sealed class AdvertBreak : MonoBehaviour
{
    public const string CanvasName = "AdvertBreakCanvas";
    /// <summary>Above every screen, the loading screen included.</summary>
    public const int CanvasOrder = 2000;

    /// <summary>
    /// Ids for Localization; the texts behind RewardInId and EndsInId serve as format strings that
    /// receive the whole seconds left as argument 0.
    /// </summary>
    public const string RewardTitleId = "@Advert_RewardTitle";
    public const string BreakTitleId = "@Advert_BreakTitle";
    public const string PlaceholderId = "@Advert_Placeholder";
    public const string RewardInId = "@Advert_RewardIn";
    public const string EndsInId = "@Advert_EndsIn";
    public const string CloseNoRewardId = "@Advert_CloseNoReward";
    public const string CloseId = "@Advert_Close";

    static readonly Color Backdrop = Color.FromBytes(6, 8, 14, 236);
    static readonly Color Panel = Color.FromBytes(24, 30, 46);
    static readonly Color Muted = Color.FromBytes(168, 178, 198);
    static readonly Color ButtonColor = Color.FromBytes(66, 76, 98);

    /// <summary>
    /// Keeps pointing at the last break after it ends, so readers go through Current, which filters
    /// out a finished or destroyed one.
    /// </summary>
    static readonly WorldLocal<AdvertBreak?> s_current = new();

    /// <summary>
    /// Set by Open right after AddComponent; Update and Close rely on it, so a break must be
    /// created through Open.
    /// </summary>
    DesktopNativeLayer _layer = null!;
    bool _shown, _finished;
    /// <summary>
    /// The full length, kept as the divisor for the bar while Remaining shrinks.
    /// </summary>
    float _length;
    /// <summary>
    /// This and the bar stay null when headless, which is why Refresh tests both.
    /// </summary>
    Text? _countdown;
    Image? _bar;

    public string AdvertTag { get; private set; } = "";
    public bool Rewarded { get; private set; }
    /// <summary>Real seconds left before the break ends by itself.</summary>
    public float Remaining { get; private set; }

    /// <summary>The break on screen, if any.</summary>
    public static AdvertBreak? Current => s_current.Value is { } b && Exists(b) && !b._finished ? b : null;

    /// <summary>
    /// Does not look for a break already on screen; the caller checks Current first, because a
    /// second Open would replace it there.
    /// </summary>
    internal static AdvertBreak Open(DesktopNativeLayer layer, string tag, bool rewarded)
    {
        GameObject go = layer.Headless ? new GameObject(CanvasName) : CanvasFactory.Create(CanvasName, CanvasOrder).GameObject;
        DontDestroyOnLoad(go);
        AdvertBreak b = go.AddComponent<AdvertBreak>();
        b._layer = layer;
        b.AdvertTag = tag;
        b.Rewarded = rewarded;
        // A negative setting counts as 0: a drawn break then sends its show notice in one Update
        // and finishes in the next.
        b._length = b.Remaining = Math.Max(0f, rewarded ? layer.RewardedSeconds : layer.InterstitialSeconds);
        if (!layer.Headless) b.Build((RectTransform)go.Transform);
        s_current.Value = b;
        layer.Say(layer.Headless
            ? $"{(rewarded ? "rewarded video" : "interstitial")} '{tag}' answered at once ({(rewarded ? layer.Answer.ToString() : "closed")})."
            : $"placeholder {(rewarded ? "rewarded video" : "interstitial")} '{tag}' on screen for {b._length:0.#} s.");
        return b;
    }

    protected override void Update()
    {
        if (_finished) return;
        if (!_shown)
        {
            // Set before sending, so a Close called by the notice's receiver does not announce the
            // advert twice.
            _shown = true;
            Send(nameof(TavikApplication.callback_didShowAdWithTag));
            if (_layer.Headless) AnswerAtOnce();
            else Refresh();
            // The countdown starts with the next frame, so the time of this first one is not taken
            // off.
            return;
        }
        Remaining = Math.Max(0f, Remaining - Time.UnscaledDeltaTime);
        Refresh();
        // An interstitial has no result to report, so null leaves only the hide notice.
        if (Remaining <= 0f) Finish(Rewarded ? nameof(TavikApplication.callback_didCompleteAdWithTag) : null);
    }

    /// <summary>
    /// Only a rewarded break consults the configured answer; NoReward maps to null, so the hide
    /// notice arrives without a result.
    /// </summary>
    void AnswerAtOnce()
    {
        if (!Rewarded) Finish(null);
        else Finish(_layer.Answer switch
        {
            AdvertAnswer.Reward => nameof(TavikApplication.callback_didCompleteAdWithTag),
            AdvertAnswer.Fail => nameof(TavikApplication.callback_didFailToCompleteAdWithTag),
            _ => null,
        });
    }

    /// <summary>The close button: ends the break now; a rewarded one loses its reward.</summary>
    public void Close()
    {
        if (_finished) return;
        // Closed before its first Update, the break still announces itself, so receivers get show,
        // result, hide in that order.
        if (!_shown)
        {
            _shown = true;
            Send(nameof(TavikApplication.callback_didShowAdWithTag));
        }
        _layer.Say($"'{AdvertTag}' closed early{(Rewarded ? ", no reward" : "")}.");
        Finish(Rewarded ? nameof(TavikApplication.callback_didFailToCompleteAdWithTag) : null);
    }

    void Finish(string? resultNotice)
    {
        // Comes before the notices: Current is already null while they are handled, so a receiver
        // may ask for the next advert, and a repeated Close does nothing.
        _finished = true;
        if (resultNotice is not null) Send(resultNotice);
        Send(nameof(TavikApplication.callback_didHideAdWithTag));
        Destroy(GameObject);
    }

    /// <summary>
    /// Delivers within this call, not through the messenger's queue, so receivers run before the
    /// next statement here.
    /// </summary>
    void Send(string method) => NativeMessenger.Deliver(TavikApplication.ObjectName, method, AdvertTag);

    void Refresh()
    {
        // Rounds up: 4.2 seconds left reads 5, and 0 appears only when the time is over.
        int seconds = (int)MathF.Ceiling(Remaining);
        if (_countdown is not null)
            _countdown.Content = string.Format(CultureInfo.InvariantCulture, Localization.GetLocalizeString(Rewarded ? RewardInId : EndsInId), seconds);
        // With 2 of 5 seconds left the bar is at 1 - 2/5 = 0.6; a zero length shows it full and
        // avoids dividing by zero.
        if (_bar is not null) _bar.FillAmount = _length > 0f ? 1f - Remaining / _length : 1f;
    }

    // ----- the picture -----

    void Build(RectTransform root)
    {
        RectTransform back = CanvasFactory.CreateStretched("Backdrop", root);
        // Takes every touch, so nothing under the break can be pressed.
        Fill(back, Backdrop).RaycastTarget = true;

        RectTransform panel = CanvasFactory.CreateRect("Panel", back, new Vector2(1180f, 620f));
        Rounded(panel, Panel);

        Label(panel, "Title", Localization.GetLocalizeString(Rewarded ? RewardTitleId : BreakTitleId), 64, Color.White, 200f, FontStyle.Bold);
        Label(panel, "Placeholder", Localization.GetLocalizeString(PlaceholderId), 34, Muted, 95f);
        // Empty until the first Update calls Refresh.
        _countdown = Label(panel, "Countdown", "", 46, UiPrefabs.NoticeAccent, -15f);

        RectTransform track = CanvasFactory.CreateRect("Track", panel, new Vector2(880f, 20f), new Vector2(0f, -95f));
        Rounded(track, Color.FromBytes(10, 12, 20));
        RectTransform fill = CanvasFactory.CreateStretched("Fill", track);
        _bar = Fill(fill, UiPrefabs.NoticeAccent);
        _bar.Type = Image.ImageType.Filled;
        _bar.FillMethod = Image.FillMethodKind.Horizontal;
        _bar.FillAmount = 0f;

        RectTransform button = CanvasFactory.CreateRect("CloseButton", panel, new Vector2(520f, 100f), new Vector2(0f, -210f));
        // Fill switches touches off, so the button has to switch them on again to be pressed.
        Rounded(button, ButtonColor).RaycastTarget = true;
        button.GameObject.AddComponent<CustomButton>().onClick = Close;
        Label(button, "Label", Localization.GetLocalizeString(Rewarded ? CloseNoRewardId : CloseId), 40, Color.White, 0f);
    }

    /// <summary>
    /// Images ignore touches unless the caller turns them on, as the backdrop and the close button
    /// do.
    /// </summary>
    static Image Fill(RectTransform rt, Color color)
    {
        Image image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    static Image Rounded(RectTransform rt, Color color)
    {
        Image image = Fill(rt, color);
        image.Sprite = UiPrefabs.RoundedPanel;
        image.Type = Image.ImageType.Sliced;
        return image;
    }

    /// <summary>
    /// The box height follows the font size (40 gives 96). Touches stay off because the box, 1080
    /// wide, reaches beyond the 520 wide close button it also labels.
    /// </summary>
    static Text Label(RectTransform parent, string name, string content, int size, Color color, float y, FontStyle style = FontStyle.Normal)
    {
        RectTransform rt = CanvasFactory.CreateRect(name, parent, new Vector2(1080f, size * 2.4f), new Vector2(0f, y));
        Text text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.FontStyle = style;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        text.RaycastTarget = false;
        return text;
    }
}
