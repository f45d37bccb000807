using Hivefront.Game.Config;

namespace Hivefront.Game.Util;

/// <summary>Turns a sound key into what to play, from the sound table; installed as the sound hooks at start-up.</summary>
public static class Sound2DKey2AudioProxy
{
    public static void OnKey2Audio(string key, out string clipResName, out bool isLoop, out float delay, out float volume)
    {
        SoundTemplate? row = SoundTemplate.Tem(key ?? "");
        if (row is null)
        {
            // Only the forms that skip the table check get here: an empty clip path plays nothing.
            clipResName = "";
            isLoop = false;
            delay = 0f;
            volume = 0f;
            return;
        }
        clipResName = row.ClipPath;
        isLoop = row.IsLoop;
        delay = row.Delay;
        volume = row.volume;
    }

    public static void OnKey2AudioNoParam(string key, out string clipResName)
        => clipResName = SoundTemplate.Tem(key ?? "")?.ClipPath ?? "";
}
