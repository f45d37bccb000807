using Hivefront.Engine.Core;

namespace Hivefront.Game.UI;

/// <summary>A tutorial panel that its close button takes away.</summary>
public sealed class GuideUI : MonoBehaviour
{
    public GameObject? closeBtnGo;

    protected override void Start()
    {
        if (closeBtnGo is null) return;
        CustomButton button = closeBtnGo.GetComponent<CustomButton>() ?? closeBtnGo.AddComponent<CustomButton>();
        button.onClick += () => Destroy(GameObject);
    }
}
