using System.Globalization;
using System.Text.Json;
using Hivefront.Engine.Core;
using Hivefront.Engine.Services;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Platform;

namespace Hivefront.Game.Tests.App;

/// <summary>The application root as the native layer drives it, recording what reaches its native analytics sink.</summary>
public class RecordingApp : GameApplication
{
    public readonly List<string> NativeEvents = new();
    public readonly List<string> InterstitialRequests = new();
    public bool InterstitialReady = true;

    public void Show() { HasGettedADRewards = false; RaiseDidShowAd(); }
    public void Reward() { HasGettedADRewards = true; RaiseDidCompleteAdRewards(); }
    public void Fail() { HasGettedADRewards = false; RaiseDidCompleteAdRewardsFailed(); }
    public void Hide() => RaiseDidHideAd();

    public override void AnalyticsCustom(string eventName, IDictionary<string, object?>? parameters)
    {
        NativeEvents.Add(ManagerWorld.EventText(eventName, parameters?.Select(kv => (kv.Key, Convert.ToString(kv.Value, CultureInfo.InvariantCulture) ?? "null"))));
        base.AnalyticsCustom(eventName, parameters);
    }

    public override bool IsInterstitialAdAvailable() => InterstitialReady;

    public override void ShowInterstitialAd(ED_Void? completed)
    {
        InterstitialRequests.Add(completed is null ? "show(no callback)" : "show(callback)");
        base.ShowInterstitialAd(completed);
    }

    public override void ShowInterstitialAd()
    {
        InterstitialRequests.Add("show()");
        base.ShowInterstitialAd();
    }
}

/// <summary>
/// A fresh world with the shipped tables, a recording application root, a language and the log on (the root turns
/// it off, as the game does at start-up); the game manager is made on first use.
/// </summary>
public sealed class ManagerWorld : IDisposable
{
    public ManagerWorld(float step = 0.5f, string culture = "en-US", string? remote = null, int seed = GameWorld.DefaultSeed)
    {
        World = new GameWorld(step, seed);
        if (remote is not null) World.WriteRemote(remote);
        Application.SystemCulture = new CultureInfo(culture);
        ConfigManager.onLanguageConvert = null;
        ConfigManager.Reset();
        App = new GameObject("app").AddComponent<RecordingApp>();
        Debug.LogEnabled = true;
        GameManager.FlyTipHook = FlyTips.Add;
    }

    public GameWorld World { get; }
    public RecordingApp App { get; }
    public readonly List<string> FlyTips = new();

    public GameManager Manager => GameManager.Instance!;

    /// <summary>Runs frames until the real-time clock reads <paramref name="seconds"/> since start-up.</summary>
    public void RunTo(double seconds) => World.Host.RunSeconds(seconds - Time.RealtimeSinceStartup);

    /// <summary>The events of the analytics log in the data folder, in the form of <see cref="EventText"/>.</summary>
    public List<string> LoggedEvents()
    {
        if (!File.Exists(Analytics.FilePath)) return new();
        return File.ReadAllLines(Analytics.FilePath).Select(line =>
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            IEnumerable<(string, string)> pairs = root.GetProperty("params").EnumerateObject()
                .Select(p => (p.Name, p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText()))
                .ToList();
            return EventText(root.GetProperty("event").GetString()!, pairs);
        }).ToList();
    }

    /// <summary>Both deliveries of every event, which must agree: the list of the analytics log.</summary>
    public List<string> Events()
    {
        List<string> logged = LoggedEvents();
        Assert.Equal(logged, App.NativeEvents);
        return logged;
    }

    /// <summary>"name(key=value, …)", or the bare name for an event without parameters.</summary>
    public static string EventText(string name, IEnumerable<(string Key, string Value)>? pairs)
    {
        List<string> list = pairs?.Select(p => $"{p.Key}={p.Value}").ToList() ?? new();
        return list.Count == 0 ? name : $"{name}({string.Join(", ", list)})";
    }

    public void Dispose()
    {
        GameManager.FlyTipHook = null;
        World.Dispose();
    }
}
