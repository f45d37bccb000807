using Hivefront.Engine.Assets;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Util;

/// <summary>
/// The clips the sound players load by resource path. A clip is looked up once per path and kept, so an effect
/// played every few frames does not go back to the files, and a clip that is missing (not made yet, a typing
/// error in the sound table) is reported once and then simply plays nothing.
/// </summary>
internal static class SoundClips
{
    static readonly WorldLocal<Dictionary<string, AudioClip?>> s_loaded = new(static () => new(StringComparer.Ordinal));
    static Dictionary<string, AudioClip?> Clips => s_loaded.Value;

    public static AudioClip? Load(string? clipResName)
    {
        string path = clipResName ?? "";
        if (Clips.TryGetValue(path, out AudioClip? clip) && (clip is null || !clip.IsDestroyed)) return clip;
        try
        {
            clip = Resources.Load<AudioClip>(path);
            if (clip is null) Debug.LogWarning($"Sound clip \"{path}\" was not found; it plays nothing.");
        }
        catch (ArgumentException e)
        {
            // A path that is empty or would leave the asset folder is refused by the resources, not played.
            Debug.LogWarning($"Sound clip \"{path}\" is not a resource path: {e.Message}");
            clip = null;
        }
        Clips[path] = clip;
        return clip;
    }

    /// <summary>Loads the clip onto <paramref name="source"/> and starts it, after <paramref name="delay"/> seconds when positive.</summary>
    public static void Start(AudioSource source, string clipResName, bool isLoop, bool mute, float volume, float delay)
    {
        source.Clip = Load(clipResName);
        source.Loop = isLoop;
        source.Mute = mute;
        source.Volume = volume;
        if (delay > 0f) source.PlayDelayed(delay);
        else source.Play();
    }

    /// <summary>A stored on/off switch read once from the settings (1 means on) and cached.</summary>
    public static bool ReadSwitch(ref bool firstRead, ref bool value, string key)
    {
        if (firstRead)
        {
            firstRead = false;
            value = Hivefront.Engine.Storage.PlayerPrefs.GetInt(key, 0) == 1;
        }
        return value;
    }
}
