using System.Text;

namespace Hivefront.Game.Config;

/// <summary>
/// Where the packed table texts come from: "&lt;program folder&gt;/Assets/&lt;path&gt;.txt", written there by the build.
/// (One small door, so that the loader can move to the engine's resources without touching anything else.)
/// </summary>
internal static class TableText
{
    /// <summary>The text at resource path <paramref name="path"/>, or none when there is no such resource.</summary>
    public static string? Read(string path)
    {
        if (!IsResourcePath(path)) throw new ConfigException($"\"{path}\" is not a resource path inside the asset folder");
        string file = Path.Combine(AppContext.BaseDirectory, "Assets", path.Replace('/', Path.DirectorySeparatorChar) + ".txt");
        return File.Exists(file) ? File.ReadAllText(file, Encoding.UTF8) : null;
    }

    /// <summary>Relative, "/"-separated, and staying inside the asset folder.</summary>
    internal static bool IsResourcePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.StartsWith('/') || path.Contains('\\') || path.Contains(':') || path.Contains('\0'))
            return false;
        foreach (string part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }
}
