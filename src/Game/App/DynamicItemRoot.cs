using HalvoFramework;
using Hivefront.Engine.Core;

namespace Hivefront.Game.App;

/// <summary>The battle scene's parent for spawned units, bullets, effects and shields.</summary>
public class DynamicItemRoot : MonoBehaviour
{
    public const string ObjectName = "DynamicItemRoot";
    static readonly WorldLocal<DynamicItemRoot?> sDynamicItemRoot = new();

    public static DynamicItemRoot? GetInstance()
    {
        if (sDynamicItemRoot.Value is null || !Exists(sDynamicItemRoot.Value))
        {
            sDynamicItemRoot.Value = GameObject.Find(ObjectName)?.GetComponent<DynamicItemRoot>();
        }
        return sDynamicItemRoot.Value;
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
        if (sDynamicItemRoot.Value == this) sDynamicItemRoot.Value = null;
        Debug.Log("DynamicItemRoot be destroy");
    }
}
