namespace Hivefront.Engine.Assets;

/// <summary>
/// Resource paths are relative to the asset root and '/'-separated. Anything that could reach outside the root —
/// parent segments, rooted or drive paths, backslashes, control characters, links that point elsewhere — is refused
/// outright rather than cleaned up, so a bad path from a table or a save shows up as the error it is.
/// </summary>
public static class ResourcePath
{
    static readonly StringComparison s_fileComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The path with empty and "." segments dropped; throws <see cref="ArgumentException"/> when it is refused.</summary>
    public static string Normalize(string path, bool allowEmpty, string paramName = "path")
    {
        ArgumentNullException.ThrowIfNull(path, paramName);
        string? why = Check(path, allowEmpty, out string normal);
        return why is null ? normal : throw Refused(path, why, paramName);
    }

    /// <summary>Null when the path is accepted (its normal form in <paramref name="normal"/>); otherwise why it is refused.</summary>
    public static string? Check(string path, bool allowEmpty, out string normal)
    {
        normal = "";
        if (path.Contains('\\')) return "it contains '\\'; resource paths are separated by '/'";
        if (path.StartsWith('/')) return "it is rooted; resource paths are relative to the asset root";
        if (path.Contains(':')) return "it contains ':' (a drive or stream name)";
        foreach (char c in path)
            if (char.IsControl(c)) return "it contains a control character";

        string[] segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var kept = new List<string>(segments.Length);
        foreach (string s in segments)
        {
            if (s == ".") continue;
            if (s == "..") return "it contains a '..' segment";
            kept.Add(s);
        }
        if (kept.Count == 0 && !allowEmpty) return "it names no resource";
        normal = string.Join('/', kept);
        if (Path.IsPathRooted(normal)) return "it is rooted; resource paths are relative to the asset root";
        return null;
    }

    /// <summary>The full path of a normalized resource path, checked to stay inside <paramref name="root"/>.</summary>
    public static string Combine(string root, string normal, string requested)
    {
        string full = normal.Length == 0 ? root : Path.GetFullPath(Path.Combine(root, normal.Replace('/', Path.DirectorySeparatorChar)));
        if (!IsInside(full, root)) throw Refused(requested, "it leaves the asset root", "path");
        return full;
    }

    /// <summary>
    /// Walks the path from the root and refuses it when any part of it is a link whose target lies outside the
    /// root. Called for paths that exist, before anything is read.
    /// </summary>
    public static void CheckLinks(string root, string normal, string requested)
    {
        if (normal.Length == 0) return;
        string realRoot = RealPath(root);
        string current = root;
        foreach (string segment in normal.Split('/'))
        {
            current = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget is null) continue;
            FileSystemInfo? target;
            try { target = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException) { throw Refused(requested, "it goes through a link that cannot be followed", "path"); }
            string targetPath = target is null ? Path.GetFullPath(info.LinkTarget, Path.GetDirectoryName(current)!) : target.FullName;
            if (!IsInside(targetPath, root) && !IsInside(targetPath, realRoot))
                throw Refused(requested, $"it goes through a link to '{targetPath}', outside the asset root", "path");
        }
    }

    static string RealPath(string root)
    {
        try
        {
            var dir = new DirectoryInfo(root);
            return dir.LinkTarget is null ? root : Path.TrimEndingDirectorySeparator(dir.ResolveLinkTarget(true)?.FullName ?? root);
        }
        catch (IOException)
        {
            return root;
        }
    }

    public static bool IsInside(string full, string root)
    {
        string r = Path.TrimEndingDirectorySeparator(root);
        string f = Path.TrimEndingDirectorySeparator(full);
        if (f.Equals(r, s_fileComparison)) return true;
        if (Path.EndsInDirectorySeparator(r)) return f.StartsWith(r, s_fileComparison);
        return f.Length > r.Length && f.StartsWith(r, s_fileComparison) && f[r.Length] == Path.DirectorySeparatorChar;
    }

    static ArgumentException Refused(string path, string reason, string paramName)
        => new($"Resource path '{path}' is refused: {reason}.", paramName);
}
