using Hivefront.Engine.Core;

namespace Hivefront.Game.Platform;

/// <summary>
/// What the game asks of the platform's native layer. The native layer answers later, on the main thread, by
/// calling the facade's callbacks by name on "__tavikapplication__" (and the cash-reward client's on "__Prizmo__").
/// </summary>
public interface INativeLayer
{
    /// <summary>Puts a rewarded video on screen; answered by show, then complete or failure, then hide notices.</summary>
    void ShowRewardedVideo(string tag);

    /// <summary>Puts an interstitial on screen; answered by show and hide notices.</summary>
    void ShowInterstitial(string tag);

    void RegisterLocalNotification();
    void AddLocalNotification(string text, float waitSecond);
    void ClearAllLocalNotifications();

    /// <summary>Hands the picture file (and a text, if any) to the platform's share sheet.</summary>
    void Share(string? text, string imagePath);

    /// <summary>Posts to the social network; answered by the share-result callback.</summary>
    void FBShareText(string text, string hashTag);
    void FBShareImage(string hashTag, string imagePath);

    /// <summary>A handle to a native class by its full dotted name, or null when there is no such class here.</summary>
    IJavaClass? GetJavaClass(string fullName);
}

/// <summary>A native class whose static methods are called by name; no result is read.</summary>
public interface IJavaClass
{
    void CallStatic(string method, params object[] args);
}

/// <summary>
/// The native layer of this run: none unless the host installs one (the desktop program installs its stand-in).
/// Without one, requests go nowhere and adverts finish only if something delivers the callbacks.
/// </summary>
public static class NativeLayer
{
    static readonly WorldLocal<INativeLayer?> s_current = new();

    /// <summary>The current world's native layer (a new world has none).</summary>
    public static INativeLayer? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }
}
