using Hivefront.Tools.SoundGen.Dsp;

namespace Hivefront.Tools.SoundGen.Recipes;

/// <summary>
/// How one clip is made. <see cref="Render"/> gets a generator seeded from the path alone, so a clip never changes
/// because another recipe was added, removed or reordered.
/// </summary>
public sealed record Recipe(string Path, string What, double Seconds, bool Loop, Func<Rng, Clip> Build)
{
    public Clip Render() => Build(new Rng(Path));

    /// <summary>A one-shot effect of exactly <paramref name="seconds"/>, normalised to <paramref name="peak"/> (quiet UI sounds get less).</summary>
    public static Recipe Sfx(string path, string what, double seconds, double peak, Func<Rng, Signal> make) =>
        new(path, what, seconds, false, rng => Clip.Effect(path, make(rng), peak, seconds));
}

/// <summary>Every clip the game ships, by resource path.</summary>
public static class Catalog
{
    public static IReadOnlyList<Recipe> All { get; } = Build();

    static List<Recipe> Build()
    {
        var all = new List<Recipe> { BattleMusic.Recipe };
        all.AddRange(UiSounds.All);
        all.AddRange(HumanSounds.All);
        all.AddRange(InsectSounds.All);
        all.AddRange(ImpactSounds.All);
        var dupes = all.GroupBy(r => r.Path, StringComparer.OrdinalIgnoreCase).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (dupes.Count > 0) throw new InvalidOperationException("two recipes share a path: " + string.Join(", ", dupes));
        return all;
    }

    public static Recipe? Find(string path) => All.FirstOrDefault(r => r.Path == path);
}
