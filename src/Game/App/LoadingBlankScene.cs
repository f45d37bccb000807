using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;

namespace Hivefront.Game.App;

/// <summary>The empty scene a change passes through, so the old scene's resources can be released.</summary>
public class LoadingBlankScene : MonoBehaviour
{
    protected override void Start()
    {
        Debug.Log("Loading Blank Scene: release resources.");
        Resources.UnloadUnusedAssets();
        Resources.CollectMemory();
    }
}
