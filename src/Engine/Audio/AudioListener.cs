using Hivefront.Engine.Core;

namespace Hivefront.Engine.Audio;

/// <summary>
/// The ears of the scene: positioned sounds are heard from its object. One listener is active at a time (the most
/// recently enabled one); without any, every source plays silently. <see cref="Volume"/> and <see cref="Pause"/> act on
/// all sound at once.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Gain applied to every source, 0 to 1 (adverts set it to 0 while they show).</summary>
    public static float Volume
    {
        get => World.Current.Audio.volume;
        set => World.Current.Audio.volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// Freezes all sound: voices pause where they are, delays stop counting, and sources keep reporting that they
    /// play. Sources started while paused begin when the pause ends.
    /// </summary>
    public static bool Pause { get => World.Current.Audio.pause; set => World.Current.Audio.pause = value; }

    internal override void EngineEnable() => AudioSystem.AddListener(this);
    internal override void EngineDisable() => AudioSystem.RemoveListener(this);
}
