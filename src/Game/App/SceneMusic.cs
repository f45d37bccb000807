using Hivefront.Engine.Core;
using Hivefront.Game.Battle;
using Hivefront.Game.Content;
using Hivefront.Game.Util;

namespace Hivefront.Game.App;

/// <summary>
/// The music of each scene: a scene with a sound key plays it, one with none is quiet, and a scene that is not
/// listed (the loading screens) keeps what was playing. A change cross-fades over <see cref="CrossFade"/> seconds.
/// </summary>
public static class SceneMusic
{
    public const float CrossFade = 1.5f;

    /// <summary>Scene → the sound key of its music ("" for none).</summary>
    public static readonly IReadOnlyDictionary<string, string> Table = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        [GameScenes.Fight] = FightScene.MusicKey,
        // The base is quiet: the battle music stops with the battle.
        [GameScenes.Game] = "",
    };

    /// <summary>Hooked to the scene loads by the application object.</summary>
    public static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single) Apply(scene.Name);
    }

    /// <summary>Turns to the music of <paramref name="sceneName"/>.</summary>
    public static void Apply(string sceneName)
    {
        if (!Table.TryGetValue(sceneName, out string? key)) return;
        if (key.Length == 0) SampleSound2D.FadeOutBackground(CrossFade);
        else SampleSound2D.PlayBackground(key, CrossFade);
    }
}
