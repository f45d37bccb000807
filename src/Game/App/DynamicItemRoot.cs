using HalvoFramework;
using Hivefront.Engine.Core;

namespace Hivefront.Game.App;

/// <summary>The battle scene's parent for spawned units, bullets, effects and shields.</summary>
public class DynamicItemRoot : MonoBehaviour
{
    public const string ObjectName = "DynamicItemRoot";
    static DynamicItemRoot? sDynamicItemRoot;

    // A new world drops the old one's objects without destroying them: forget the old root with it.
    static DynamicItemRoot() => Hivefront.Engine.Hosting.EngineSystems.OnReset(static () => sDynamicItemRoot = null);

    public static DynamicItemRoot? GetInstance()
    {
        if (sDynamicItemRoot is null || !Exists(sDynamicItemRoot))
        {
            sDynamicItemRoot = GameObject.Find(ObjectName)?.GetComponent<DynamicItemRoot>();
        }
        return sDynamicItemRoot;
    }

    /// <summary>
    /// Hands pooled children back to their pools and destroys the rest. Destruction waits for the end of the frame,
    /// so the children keep their indexes during the walk.
    /// </summary>
    public void DestoryAllChildren()
    {
        Transform t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            GameObject child = t.GetChild(i).GameObject;
            ObjectPool? pool = child.GetComponent<ObjectPool>();
            if (pool is not null) pool.Destroying();
            else Destroy(child);
        }
    }

    protected override void OnDestroy()
    {
        if (sDynamicItemRoot == this) sDynamicItemRoot = null;
        Debug.Log("DynamicItemRoot be destroy");
    }
}
