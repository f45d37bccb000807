using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;

namespace Hivefront.Game.App;

/// <summary>
/// A lazily created application-wide component. The first access finds one in the loaded scenes or makes one on a
/// new object kept across scene loads; once a singleton object is destroyed (the application is ending) the
/// instance stays gone for the rest of the run.
/// </summary>
public abstract class Singleton<T> : MonoBehaviour where T : MonoBehaviour, new()
{
    static T? _instance;
    static readonly object _lock = new();
    static bool applicationIsQuitting;

    // A host starting a fresh world drops every object without destroying it: forget ours with it.
    static Singleton() => EngineSystems.OnReset(ResetForNewWorld);

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            lock (_lock)
            {
                if (_instance is null || !Exists(_instance))
                {
                    List<T> found = FindObjectsOfType<T>();
                    _instance = found.Count > 0 ? found[0] : null;
                    if (found.Count > 1) return _instance;
                    if (_instance is null)
                    {
                        var go = new GameObject("(singleton) " + typeof(T).Name);
                        _instance = go.AddComponent<T>();
                        if (Application.IsPlaying) DontDestroyOnLoad(go);
                    }
                }
                return _instance;
            }
        }
    }

    protected override void OnDestroy() => applicationIsQuitting = true;

    static void ResetForNewWorld()
    {
        lock (_lock)
        {
            _instance = null;
            applicationIsQuitting = false;
        }
    }
}
