using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Game.Config;

namespace Hivefront.Game.Tests.Config;

/// <summary>
/// Every test starts from a fresh world and the shipped table texts, and hands them back afterwards, since the
/// tables live in static members for the whole run.
/// </summary>
public abstract class TableTestBase : IDisposable
{
    protected TableTestBase()
    {
        _ = new HeadlessHost();
        ConfigManager.onLanguageConvert = null;
        ConfigManager.Reset();
    }

    public void Dispose()
    {
        ConfigManager.onLanguageConvert = null;
        ConfigManager.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>A table text from rows of cells, joined the way the packer joins them.</summary>
    protected static string Text(params string[][] rows) =>
        string.Join("%-%", rows.Select(cells => string.Join("%^%", cells)));

    /// <summary>The folder of the table sources in the checkout, found upwards from the test's output folder.</summary>
    protected static string SourceTablesDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Hivefront.sln")))
                return Path.Combine(dir.FullName, "src", "Game", "Assets", "Tables");
        throw new DirectoryNotFoundException("the checkout's Hivefront.sln was not found above " + AppContext.BaseDirectory);
    }
}
