using Hivefront.Engine.Core;
using Raylib_cs;

namespace Hivefront.Engine.Raylib;

/// <summary>
/// Textures by path under the asset folder, loaded once. Paths are relative and may not leave the folder; a missing
/// or refused file is reported once and drawn untextured.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public static string AssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    public bool TryGet(string path, out Texture2D texture)
    {
        if (!_textures.TryGetValue(path, out Texture2D? t))
        {
            t = Load(path);
            _textures[path] = t;
        }
        texture = t ?? default;
        return t is not null;
    }

    static Texture2D? Load(string path)
    {
        string? full = Resolve(path);
        if (full is null)
        {
            Debug.LogError($"Texture path '{path}' is refused: it must be relative and stay inside the asset folder.");
            return null;
        }
        if (!File.Exists(full))
        {
            Debug.LogWarning($"Texture '{path}' not found under {AssetRoot}; drawing without it.");
            return null;
        }
        Texture2D tex = Raylib_cs.Raylib.LoadTexture(full);
        if (tex.Id == 0)
        {
            Debug.LogWarning($"Texture '{path}' could not be loaded; drawing without it.");
            return null;
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    /// <summary>The full path of an asset-relative path, or null when it is rooted or climbs out of the asset folder.</summary>
    internal static string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path) || path.Contains('\\')) return null;
        string root = Path.GetFullPath(AssetRoot);
        string full = Path.GetFullPath(Path.Combine(root, path));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    public void Dispose()
    {
        foreach (Texture2D? t in _textures.Values)
            if (t is not null) Raylib_cs.Raylib.UnloadTexture(t.Value);
        _textures.Clear();
    }
}
