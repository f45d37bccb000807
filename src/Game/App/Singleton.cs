using Hivefront.Engine.Core;

namespace Hivefront.Game.App;

/// <summary>
/// A lazily created application-wide component. The first access finds one in the loaded scenes or makes one on a
/// new object kept across scene loads; once a singleton object is destroyed (the application is ending) the
/// instance stays gone for the rest of the run.
/// </summary>
public abstract class Singleton<T> : MonoBehaviour where T : MonoBehaviour, new()
{
    sealed class WorldState
    {
        public T? Instance;
        public bool Quitting;
    }

    // One per world: a new world has none yet, and a world that ended keeps its own.
    static readonly WorldLocal<WorldState> s_world = new(static () => new WorldState());

    public static T? Instance
    {
        get
        {
            WorldState w = s_world.Value;
            if (w.Quitting) return null;
            if (w.Instance is null || !Exists(w.Instance))
            {
                List<T> found = FindObjectsOfType<T>();
                w.Instance = found.Count > 0 ? found[0] : null;
                if (found.Count > 1) return w.Instance;
                if (w.Instance is null)
                {
                    var go = new GameObject("(singleton) " + typeof(T).Name);
                    w.Instance = go.AddComponent<T>();
                    if (Application.IsPlaying) DontDestroyOnLoad(go);
                }
            }
            return w.Instance;
        }
    }

    protected override void OnDestroy() => s_world.Value.Quitting = true;
}
