using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Tests.Util;

/// <summary>
/// Resources registered for one test and taken out again when it ends. The registry is the process's and the paths
/// are often the game's own: a test using this joins the process collection, so no test beside it loads its stand-ins.
/// </summary>
public sealed class TestResources : IDisposable
{
    readonly List<string> _paths = new();

    public T Add<T>(string path, T asset) where T : EngineObject
    {
        Resources.Register(path, asset);
        _paths.Add(path);
        return asset;
    }

    public void Dispose()
    {
        foreach (string p in _paths) Resources.Unregister(p);
    }
}
