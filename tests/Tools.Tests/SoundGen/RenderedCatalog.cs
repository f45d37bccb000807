/*
 * Rendering happens on first use of the entries, and later tests reuse the result. The path lists
 * for theories read only the catalogue, so listing test cases renders nothing.
 */
using Hivefront.Tools.SoundGen;
using Hivefront.Tools.SoundGen.Recipes;

namespace Hivefront.Tools.Tests.SoundGen;

/// <summary>The whole catalogue rendered once per test run, as the build writes it.</summary>
internal static class RenderedCatalog
{
    public sealed record Entry(Recipe Recipe, byte[] Bytes, WavFile Wav);

    static readonly Lazy<Dictionary<string, Entry>> s_entries = new(() =>
    {
        var entries = new Entry[Catalog.All.Count];
        // Each worker fills only its own slot, so no lock is needed; the dictionary is built after
        // all have finished, and a duplicate path throws there.
        Parallel.For(0, entries.Length, i =>
        {
            Recipe r = Catalog.All[i];
            byte[] bytes = WavWriter.Encode(r.Render());
            entries[i] = new Entry(r, bytes, WavFile.Parse(bytes));
        });
        return entries.ToDictionary(e => e.Recipe.Path);
    });

    public static IReadOnlyDictionary<string, Entry> Entries => s_entries.Value;

    public static Entry Get(string path) => Entries[path];

    public static TheoryData<string> AllPaths() => [.. Catalog.All.Select(r => r.Path)];

    public static TheoryData<string> LoopPaths() => [.. Catalog.All.Where(r => r.Loop).Select(r => r.Path)];
}
