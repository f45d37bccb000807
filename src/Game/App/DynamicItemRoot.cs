using Hivefront.Engine.Core;

namespace Hivefront.Game.App;

/// <summary>The battle scene's parent for spawned units, bullets, effects and shields.</summary>
public class DynamicItemRoot : MonoBehaviour
{
    public const string ObjectName = "DynamicItemRoot";
    static DynamicItemRoot? sDynamicItemRoot;

    public static DynamicItemRoot? GetInstance()
    {
        if (sDynamicItemRoot is null || !Exists(sDynamicItemRoot))
        {
            sDynamicItemRoot = GameObject.Find(ObjectName)?.GetComponent<DynamicItemRoot>();
        }
        return sDynamicItemRoot;
    }

    protected override void OnDestroy()
    {
        if (sDynamicItemRoot == this) sDynamicItemRoot = null;
        Debug.Log("DynamicItemRoot be destroy");
    }
}
