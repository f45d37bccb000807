using System.Globalization;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Platform;

/// <summary>How the headless stand-in answers every rewarded video.</summary>
public enum AdvertAnswer
{
    /// <summary>Show, reward, hide: the video earns its reward.</summary>
    Reward,
    /// <summary>Show, hide, no result: the video finishes without the reward once the wait for a result runs out.</summary>
    NoReward,
    /// <summary>Show, failure notice, hide: the video finishes at once without the reward.</summary>
    Fail,
}

/// <summary>
/// The desktop's stand-in for the phone's native layer. There are no advert networks, notification centre or share
/// sheet here, so it answers the way the native layer would, through the same callbacks by name on the main thread:
/// adverts become a short placeholder break on screen (headless: an immediate, configured answer), notifications are
/// written to its log with their planned time, and shares write the picture and say where it is.
/// </summary>
public sealed class DesktopNativeLayer : INativeLayer
{
    /// <summary>Environment variable with the headless answer: "reward" (default), "noreward" or "fail".</summary>
    public const string AnswerVariable = "HIVEFRONT_ADVERT";

    public const float DefaultRewardedSeconds = 5f, DefaultInterstitialSeconds = 3f;

    /// <summary>Without a window, adverts are answered at once with <see cref="Answer"/> and nothing is drawn.</summary>
    public bool Headless { get; init; }
    public AdvertAnswer Answer { get; set; } = AdvertAnswer.Reward;
    public float RewardedSeconds { get; set; } = DefaultRewardedSeconds;
    public float InterstitialSeconds { get; set; } = DefaultInterstitialSeconds;

    /// <summary>The stand-in's own log (the game's log is off in play); standard output unless replaced.</summary>
    public Action<string> Output { get; set; } = line => Console.WriteLine(line);

    /// <summary>Notifications planned and not cleared, with their local time.</summary>
    public List<(DateTime At, string Text)> Notifications { get; } = new();

    /// <summary>Makes a stand-in the run's native layer (after the host has started, which clears it).</summary>
    public static DesktopNativeLayer Install(bool headless, AdvertAnswer answer = AdvertAnswer.Reward)
    {
        var layer = new DesktopNativeLayer { Headless = headless, Answer = answer };
        NativeLayer.Current = layer;
        return layer;
    }

    /// <summary>Reads the answer named by <see cref="AnswerVariable"/>; unset or empty gives the reward.</summary>
    public static bool TryParseAnswer(string? text, out AdvertAnswer answer)
    {
        answer = AdvertAnswer.Reward;
        switch ((text ?? "").Trim().ToLowerInvariant())
        {
            case "" or "reward": return true;
            case "noreward" or "no-reward" or "none": answer = AdvertAnswer.NoReward; return true;
            case "fail" or "failure": answer = AdvertAnswer.Fail; return true;
            default: return false;
        }
    }

    internal void Say(string line) => Output("native stand-in: " + line);

    public void ShowRewardedVideo(string tag) => OpenBreak(tag, rewarded: true);

    public void ShowInterstitial(string tag) => OpenBreak(tag, rewarded: false);

    void OpenBreak(string tag, bool rewarded)
    {
        // One advert at a time, as on the phone: a request while one is on screen shows nothing, and a rewarded
        // request finishes with the break on screen (whose show notice cleared the reward).
        if (AdvertBreak.Current is not null)
        {
            Say($"an advert is already on screen; '{tag}' is not shown.");
            return;
        }
        AdvertBreak.Open(this, tag, rewarded);
    }

    /// <summary>The desktop has no permission to ask for: notifications are granted.</summary>
    public void RegisterLocalNotification() => NativeMessenger.Post(TavikApplication.ObjectName, nameof(TavikApplication.callback_registerNotificationResult), "1");

    public void AddLocalNotification(string text, float waitSecond)
    {
        DateTime at = DateTime.Now.AddSeconds(waitSecond);
        Notifications.Add((at, text));
        Say($"notification planned for {at.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} (in {waitSecond.ToString("0", CultureInfo.InvariantCulture)} s): {text}");
    }

    public void ClearAllLocalNotifications()
    {
        Say($"{Notifications.Count} planned notification(s) cleared.");
        Notifications.Clear();
    }

    public void Share(string? text, string imagePath)
        => Say(string.IsNullOrEmpty(text) ? $"picture to share saved at {imagePath}" : $"picture to share saved at {imagePath}, with the text: {text}");

    public void FBShareText(string text, string hashTag)
    {
        Say($"text to post ({hashTag}): {text}");
        NativeMessenger.Post(TavikApplication.ObjectName, nameof(TavikApplication.callback_fbShareResult), "shared");
    }

    public void FBShareImage(string hashTag, string imagePath)
    {
        Say($"picture to post ({hashTag}) saved at {imagePath}");
        NativeMessenger.Post(TavikApplication.ObjectName, nameof(TavikApplication.callback_fbShareResult), imagePath);
    }

    /// <summary>There is no Java on the desktop.</summary>
    public IJavaClass? GetJavaClass(string fullName) => null;
}

/// <summary>
/// Delivers the stand-in's answers the way the native layer's arrive: by method name on a named scene object, on the
/// main thread, in the frame after the request (never inside the call that asked).
/// </summary>
public sealed class NativeMessenger : MonoBehaviour
{
    public const string ObjectName = "__nativestandin__";

    readonly Queue<(string Target, string Method, string Argument)> _queue = new();
    readonly List<(string Target, string Method, string Argument)> _due = new();

    static readonly WorldLocal<NativeMessenger?> s_instance = new();

    public static void Post(string target, string method, string argument)
    {
        NativeMessenger? messenger = s_instance.Value;
        if (messenger is null || !Exists(messenger))
        {
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            s_instance.Value = messenger = go.AddComponent<NativeMessenger>();
        }
        messenger._queue.Enqueue((target, method, argument));
    }

    /// <summary>Delivers one message now; false (and a line in the stand-in's log) when nothing takes it.</summary>
    public static bool Deliver(string target, string method, string argument)
    {
        GameObject? go = GameObject.Find(target);
        if (go is not null && go.SendMessage(method, argument) > 0) return true;
        (NativeLayer.Current as DesktopNativeLayer)?.Say($"nothing named '{target}' answers {method}; the message is dropped.");
        return false;
    }

    protected override void Update()
    {
        if (_queue.Count == 0) return;
        // Messages posted while these are delivered wait for the next frame.
        _due.Clear();
        while (_queue.Count > 0) _due.Add(_queue.Dequeue());
        foreach ((string target, string method, string argument) in _due) Deliver(target, method, argument);
    }
}
