using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;

namespace Hivefront.Game.Tests.Util;

/// <summary>Resources registered for one test and taken out again when it ends (the registry outlives worlds).</summary>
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
