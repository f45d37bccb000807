using System.Collections.Immutable;
using System.Diagnostics;
using System.Globalization;
using Hivefront.Engine.Core;
using Debug = Hivefront.Engine.Core.Debug;

namespace Hivefront.Engine.UI.Fonts;

/// <summary>
/// The fonts installed on this machine, and the chain of faces that draws each character.
/// </summary>
/// <remarks>
/// <para>No single common font draws all of the game's languages (English, Simplified and Traditional Chinese,
/// Japanese, Korean), so text is drawn glyph by glyph from a chain: the requested family, then well-known Latin
/// families, then the Chinese/Japanese families with the current language's first (so shared Han characters take
/// that language's shapes), then Korean families, then any other installed face that has the character. A
/// character no face draws falls back to the window library's built-in font, and the first such character of each
/// script is reported once with a hint on what to install.</para>
/// <para>Fonts are found by scanning the standard font folders of Linux, Windows and macOS (and, on Linux when those
/// hold nothing, by asking fontconfig's <c>fc-list</c> with fixed arguments). Nothing is read until text needs it.</para>
/// </remarks>
public sealed class FontLibrary
{
    static readonly ImmutableArray<string> LatinFamilies =
    [
        "DejaVu Sans", "Noto Sans", "Liberation Sans", "Segoe UI", "Arial", "Helvetica Neue", "Helvetica",
        "Verdana", "Ubuntu", "Cantarell", "FreeSans", "Roboto", "Open Sans",
    ];

    static readonly ImmutableArray<string> SimplifiedFamilies =
    [
        "Noto Sans CJK SC", "Noto Sans SC", "Source Han Sans SC", "Source Han Sans CN", "WenQuanYi Micro Hei",
        "WenQuanYi Zen Hei", "Microsoft YaHei", "PingFang SC", "Heiti SC", "STHeiti", "SimHei", "Droid Sans Fallback",
    ];

    static readonly ImmutableArray<string> TraditionalFamilies =
    [
        "Noto Sans CJK TC", "Noto Sans TC", "Noto Sans CJK HK", "Source Han Sans TC", "Microsoft JhengHei",
        "PingFang TC", "Heiti TC", "AR PL UMing TW", "Droid Sans Fallback",
    ];

    static readonly ImmutableArray<string> JapaneseFamilies =
    [
        "Noto Sans CJK JP", "Noto Sans JP", "Source Han Sans JP", "Yu Gothic", "Meiryo", "MS Gothic",
        "Hiragino Sans", "Hiragino Kaku Gothic ProN", "IPAGothic", "IPAexGothic", "TakaoGothic", "Droid Sans Fallback",
    ];

    static readonly ImmutableArray<string> KoreanFamilies =
    [
        "Noto Sans CJK KR", "Noto Sans KR", "Source Han Sans KR", "NanumGothic", "Nanum Gothic", "Malgun Gothic",
        "Apple SD Gothic Neo", "AppleGothic", "UnDotum", "Baekmuk Gulim",
    ];

    // One library of the machine's fonts per process; it locks its own lists.
    static readonly Lazy<FontLibrary> s_shared = new(() => new FontLibrary());

    readonly IReadOnlyList<string> _folders;
    readonly object _gate = new();
    /// <summary>
    /// Null until the scan has finished. The list is not rebuilt afterwards, so ids stay valid and
    /// fonts installed later are not seen.
    /// </summary>
    List<FontFace>? _faces;
    /// <summary>
    /// Keyed by the family text as requested, so another spelling or letter case of a name gets a
    /// chain of its own.
    /// </summary>
    readonly Dictionary<(string Family, FontStyle Style), FontChain> _chains = new();
    /// <summary>
    /// Not cleared when the language changes, so a script is reported once in the life of the
    /// library.
    /// </summary>
    readonly HashSet<string> _warnedScripts = new();
    string _language;

    /// <summary>A library over the given folders (searched recursively); the standard folders when null.</summary>
    public FontLibrary(IReadOnlyList<string>? folders = null, string? language = null)
    {
        _folders = folders ?? StandardFolders();
        _language = language ?? CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>The machine's fonts, shared by the window backend's text.</summary>
    public static FontLibrary Shared => s_shared.Value;

    /// <summary>The language whose Han shapes come first ("zh-Hans", "zh-Hant", "ja", "ko", "en"...).</summary>
    public string Language
    {
        get => _language;
        set
        {
            if (_language == value) return;
            lock (_gate)
            {
                _language = value;
                // Chains have the order of the Han families built in, so they must go with the old
                // language. Layout is invalidated only afterwards, so that texts measuring
                // themselves again ask for new chains.
                _chains.Clear();
            }
            FontMetrics.Invalidate();
        }
    }

    /// <summary>Raised (once per script) when a character has no installed font; also logged as a warning.</summary>
    public event Action<string, int>? MissingScript;

    public IReadOnlyList<FontFace> Faces
    {
        get
        {
            EnsureDiscovered();
            return _faces!;
        }
    }

    public FontFace? FaceById(int id)
    {
        List<FontFace> faces = DiscoveredFaces;
        // The cast turns a negative id into a huge number, so one comparison rejects both -1 (no
        // face) and ids past the end.
        return (uint)id < (uint)faces.Count ? faces[id] : null;
    }

    List<FontFace> DiscoveredFaces
    {
        get
        {
            EnsureDiscovered();
            return _faces!;
        }
    }

    public static IReadOnlyList<string> StandardFolders()
    {
        var list = new List<string>();
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            list.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts"));
            list.Add(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Microsoft", "Windows", "Fonts"));
        }
        else if (OperatingSystem.IsMacOS())
        {
            list.Add("/System/Library/Fonts");
            list.Add("/Library/Fonts");
            list.Add(Path.Combine(home, "Library", "Fonts"));
        }
        else
        {
            // An empty variable counts as unset. With neither XDG variable set, the list is
            // .local/share/fonts and .fonts in the home folder, then /usr/local/share/fonts and
            // /usr/share/fonts. Folders that do not exist are passed over later by AddFontFiles.
            string dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME") is { Length: > 0 } x ? x : Path.Combine(home, ".local", "share");
            list.Add(Path.Combine(dataHome, "fonts"));
            list.Add(Path.Combine(home, ".fonts"));
            string dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS") is { Length: > 0 } d ? d : "/usr/local/share:/usr/share";
            foreach (string dir in dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries)) list.Add(Path.Combine(dir, "fonts"));
        }
        return list;
    }

    void EnsureDiscovered()
    {
        if (_faces is not null) return;
        lock (_gate)
        {
            if (_faces is not null) return;
            // Sorted by ordinal comparison and free of duplicates, so the same files give the same
            // ids, and the same winner between equal scores, in whatever order the file system
            // lists them.
            var files = new SortedSet<string>(StringComparer.Ordinal);
            foreach (string folder in _folders) AddFontFiles(folder, files);
            if (files.Count == 0 && OperatingSystem.IsLinux()) AddFromFontconfig(files);
            var faces = new List<FontFace>();
            foreach (string file in files)
            {
                foreach (FontFace f in FontFace.ReadFaces(file))
                {
                    f.Id = faces.Count;
                    faces.Add(f);
                }
            }
            // Assigned only when each face has its id, because the unlocked test at the top takes
            // a non-null list as finished.
            _faces = faces;
            if (faces.Count == 0)
                Debug.LogWarning("No fonts were found on this machine; text is drawn with the built-in font (Latin letters only). " +
                                 "Install fonts (on Debian/Ubuntu: fonts-dejavu-core, fonts-droid-fallback, fonts-nanum).");
        }
    }

    static void AddFontFiles(string folder, SortedSet<string> files)
    {
        if (!Directory.Exists(folder)) return;
        try
        {
            // Goes at most 8 levels down and passes over folders it may not open. Files added
            // before an I/O error stay in the set.
            foreach (string f in Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 8 }))
            {
                string ext = Path.GetExtension(f).ToLowerInvariant();
                if (ext is ".ttf" or ".otf" or ".ttc" or ".otc") files.Add(f);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Best effort: if fc-list is not installed or cannot be started, the set stays empty and
    /// EnsureDiscovered logs that no fonts were found.
    /// </summary>
    static void AddFromFontconfig(SortedSet<string> files)
    {
        try
        {
            // The doubled backslash hands fc-list a literal \n, which it expands to a line break
            // itself, giving one path per line.
            var psi = new ProcessStartInfo("fc-list", ["--format=%{file}\\n"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using Process? p = Process.Start(psi);
            if (p is null) return;
            // Read before waiting, because a child whose output pipe is full cannot exit until the
            // pipe is emptied.
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            foreach (string line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                string ext = Path.GetExtension(line).ToLowerInvariant();
                // The or-patterns bind before &&, so the existence test applies to all four
                // extensions. A collection listed once per face enters the set once.
                if (ext is ".ttf" or ".otf" or ".ttc" or ".otc" && File.Exists(line)) files.Add(line);
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException) { }
    }

    // ----- families and chains -----

    /// <summary>The installed face of a family closest to the style, or null.</summary>
    public FontFace? FindFamily(string family, FontStyle style = FontStyle.Normal)
    {
        FontFace? best = null;
        // Lets a matching face win even with a negative score, so a family without a bold face
        // answers a bold request with its regular one. Ties go to the lowest id.
        int bestScore = int.MinValue;
        foreach (FontFace f in DiscoveredFaces)
        {
            if (!Matches(f, family)) continue;
            int score = StyleScore(f, style);
            if (score > bestScore)
            {
                best = f;
                bestScore = score;
            }
        }
        return best;
    }

    /// <summary>
    /// Compares whole names and ignores case, so "Noto Sans" does not pick up "Noto Sans CJK SC".
    /// </summary>
    static bool Matches(FontFace f, string family)
    {
        if (string.Equals(f.Family, family, StringComparison.OrdinalIgnoreCase)) return true;
        foreach (string n in f.AllFamilies)
            if (string.Equals(n, family, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    static int StyleScore(FontFace f, FontStyle style)
    {
        bool wantBold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool wantItalic = style is FontStyle.Italic or FontStyle.BoldAndItalic;
        int score = 0;
        // Weight counts double slant. Asked for Bold, "Bold" scores 40 + 20 + 10 = 70, "SemiBold"
        // 40 + 20 - 5 = 55, "Bold Italic" 40 - 20 + 10 = 30 and "Regular" -40 + 20 + 10 = -10.
        // Asked for BoldAndItalic where no face has both, "Bold" (30) beats "Italic" (-10).
        score += f.IsBold == wantBold ? 40 : -40;
        score += f.IsItalic == wantItalic ? 20 : -20;
        string sub = f.Subfamily;
        if (sub is "Regular" or "Book" or "Normal" or "Roman" or "Bold" or "Italic" or "Bold Italic" or "Oblique" or "Bold Oblique") score += 10;
        foreach (string odd in (ReadOnlySpan<string>)["Condensed", "Narrow", "Light", "Thin", "Black", "Extra", "Semi", "Demi", "Heavy", "Medium", "Mono"])
            if (sub.Contains(odd, StringComparison.OrdinalIgnoreCase)) score -= 5;
        return score;
    }

    /// <summary>The chain for a requested family (comma-separated alternatives allowed; empty for the default).</summary>
    public FontChain GetChain(string? family, FontStyle style = FontStyle.Normal)
    {
        family ??= "";
        lock (_gate)
        {
            if (_chains.TryGetValue((family, style), out FontChain? chain)) return chain;
        }
        var faces = new List<FontFace>();
        void AddFamily(string name)
        {
            FontFace? f = FindFamily(name.Trim(), style) ?? (style != FontStyle.Normal ? FindFamily(name.Trim()) : null);
            if (f is not null && !faces.Contains(f)) faces.Add(f);
        }
        foreach (string requested in family.Split(',', StringSplitOptions.RemoveEmptyEntries)) AddFamily(requested);
        foreach (string name in LatinFamilies) AddFamily(name);
        foreach (ImmutableArray<string> list in HanOrder()) foreach (string name in list) AddFamily(name);
        foreach (string name in KoreanFamilies) AddFamily(name);
        var built = new FontChain(this, faces);
        lock (_gate)
        {
            if (_chains.TryGetValue((family, style), out FontChain? existing)) return existing;
            _chains[(family, style)] = built;
        }
        return built;
    }

    IEnumerable<ImmutableArray<string>> HanOrder()
    {
        string lang = _language.ToLowerInvariant();
        ImmutableArray<string> first = lang.StartsWith("ja") ? JapaneseFamilies
            : lang.StartsWith("ko") ? KoreanFamilies
            : lang is "zh-tw" or "zh-hk" or "zh-mo" || lang.StartsWith("zh-hant") ? TraditionalFamilies
            : SimplifiedFamilies;
        yield return first;
        foreach (ImmutableArray<string> list in (ImmutableArray<string>[])[SimplifiedFamilies, TraditionalFamilies, JapaneseFamilies])
            if (list != first) yield return list;
    }

    /// <summary>A face beyond the preferred ones that draws <paramref name="codepoint"/> (regular styles first).</summary>
    internal FontFace? FindAnyFace(int codepoint, List<FontFace> exclude)
    {
        FontFace? styled = null;
        foreach (FontFace f in DiscoveredFaces)
        {
            // HasGlyph loads each face it tests, so the search for a rare character may read a
            // great many font files. FontChain.Resolve remembers the outcome, found or not, so
            // each chain pays for a character once.
            if (exclude.Contains(f) || !f.HasGlyph(codepoint)) continue;
            if (!f.IsBold && !f.IsItalic) return f;
            styled ??= f;
        }
        return styled;
    }

    /// <summary>The Debian/Ubuntu font packages that draw a script (as <see cref="ScriptOf"/> names it).</summary>
    public static string InstallHint(string script) => script switch
    {
        "Hangul" => "fonts-nanum or fonts-noto-cjk",
        "Han" or "Kana" => "fonts-droid-fallback or fonts-noto-cjk",
        "Latin" or "Greek" or "Cyrillic" => "fonts-dejavu-core",
        _ => "one of the fonts-noto packages",
    };

    internal void ReportMissing(int codepoint)
    {
        string script = ScriptOf(codepoint);
        lock (_gate)
        {
            if (!_warnedScripts.Add(script)) return;
        }
        Debug.LogWarning($"No installed font draws {script} text (first seen: U+{codepoint:X4}); it is drawn with the built-in font, " +
                         $"which may show it as boxes. Install a font for it (on Debian/Ubuntu: {InstallHint(script)}).");
        MissingScript?.Invoke(script, codepoint);
    }

    /// <summary>A coarse script name for warnings.</summary>
    public static string ScriptOf(int cp) => cp switch
    {
        < 0x250 => "Latin",
        < 0x370 => "Latin",
        < 0x400 => "Greek",
        < 0x530 => "Cyrillic",
        >= 0x1100 and < 0x1200 => "Hangul",
        >= 0x3040 and < 0x3100 => "Kana",
        >= 0x3130 and < 0x3190 => "Hangul",
        >= 0xAC00 and < 0xD7B0 => "Hangul",
        >= 0x2E80 and < 0xA000 => "Han",
        >= 0xF900 and < 0xFB00 => "Han",
        >= 0x20000 and < 0x3FFFF => "Han",
        >= 0xFF00 and < 0xFFF0 => "Fullwidth forms",
        >= 0x1F300 and < 0x1FB00 => "Emoji",
        _ => $"U+{cp >> 8:X2}xx",
    };
}

/// <summary>The faces that draw one requested font, in order, with each character's face remembered.</summary>
public sealed class FontChain
{
    readonly FontLibrary _library;
    /// <summary>
    /// Grows only at the end, because _resolved stores positions in it.
    /// </summary>
    readonly List<FontFace> _faces;
    /// <summary>
    /// Face is a position in _faces, or -1 when no installed face has the character.
    /// </summary>
    readonly Dictionary<int, (int Face, int Glyph)> _resolved = new();
    readonly object _gate = new();

    internal FontChain(FontLibrary library, List<FontFace> faces)
    {
        _library = library;
        _faces = faces;
    }

    /// <summary>
    /// A live view, which gets longer when Resolve finds a character outside the preferred
    /// families.
    /// </summary>
    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The face whose line metrics the text uses (the first that draws Latin capitals), or null.</summary>
    public FontFace? Primary
    {
        get
        {
            // Resolving loads the faces it asks, so the measures are filled in before
            // SystemFontMetrics.Line reads them. If nothing draws 'A' the first face serves, and
            // with no faces null makes Line use fixed proportions.
            if (Resolve('A', out FontFace? f, out _)) return f;
            return _faces.Count > 0 ? _faces[0] : null;
        }
    }

    /// <summary>The face and glyph that draw <paramref name="codepoint"/>; false when no installed face does.</summary>
    public bool Resolve(int codepoint, out FontFace? face, out int glyph)
    {
        lock (_gate)
        {
            if (!_resolved.TryGetValue(codepoint, out (int Face, int Glyph) hit))
            {
                hit = (-1, 0);
                for (int i = 0; i < _faces.Count; i++)
                {
                    if (_faces[i].TryGetGlyph(codepoint, out int g))
                    {
                        hit = (i, g);
                        break;
                    }
                }
                // Control characters skip the costly wide search. Math.Min stops the cast from
                // keeping just the low 16 bits, which would make U+2000A look like a line feed.
                if (hit.Face < 0 && !char.IsControl((char)Math.Min(codepoint, 0xFFFF)))
                {
                    FontFace? extra = _library.FindAnyFace(codepoint, _faces);
                    if (extra is not null && extra.TryGetGlyph(codepoint, out int g))
                    {
                        // Joining the chain lets this face serve later characters without another
                        // wide search; being last, it does not displace a preferred face.
                        _faces.Add(extra);
                        hit = (_faces.Count - 1, g);
                    }
                }
                // Misses are stored too, and before the report, so a MissingScript handler that
                // measures the same character gets the answer without a second search.
                _resolved[codepoint] = hit;
                // The test against 0x20 keeps a missing space from being reported, as it has no
                // visible shape.
                if (hit.Face < 0 && codepoint > 0x20 && !char.IsControl((char)Math.Min(codepoint, 0xFFFF))) _library.ReportMissing(codepoint);
            }
            face = hit.Face >= 0 ? _faces[hit.Face] : null;
            glyph = hit.Glyph;
            return face is not null;
        }
    }
}
