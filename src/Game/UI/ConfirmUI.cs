using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// A question with two answers over everything else (under "CanvasTop"). It does not close itself: its owner
/// removes it from the answers' callbacks.
/// </summary>
public class ConfirmUI : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/ConfirmUI";
    public const string TipTextName = "TipText", BtnAName = "BtnA", BtnBName = "BtnB", IconName = "icon", TextName = "text";

    public Text? tipText;
    public GameObject? btnAGo;
    public GameObject? btnBGo;
    public ED_Void? onBtnAClick;
    public ED_Void? onBtnBClick;

    protected override void Awake()
    {
        tipText ??= GameUtils.FindComponent<Text>(GameObject, TipTextName);
        btnAGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, BtnAName);
        btnBGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, BtnBName);
    }

    /// <summary>Sets the question and the answers; an icon is shown on request, never hidden.</summary>
    public void InitUI(string tipStr, bool showIconA, string btnAStr, bool showIconB, string btnBStr)
    {
        if (tipText is not null) tipText.Content = tipStr;
        SetUp(btnAGo, showIconA, btnAStr, () => onBtnAClick?.Invoke());
        SetUp(btnBGo, showIconB, btnBStr, () => onBtnBClick?.Invoke());
    }

    static void SetUp(GameObject? button, bool showIcon, string label, Action click)
    {
        if (button is null) return;
        if (showIcon) GameUtils.FindSceneObjectByNameInAllChildren(button, IconName)?.SetActive(true);
        Text? text = GameUtils.FindComponent<Text>(button, TextName);
        if (text is not null) text.Content = label;
        GameUtils.AddMissingComponent<CustomButton>(button).onClick += click;
    }
}
