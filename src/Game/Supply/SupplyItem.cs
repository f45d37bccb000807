using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Tweening;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Data;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Supply;

/// <summary>
/// An offered supply card: the unit of the star it would give, its name and that star's description, and the stars
/// the supply will have once taken. A click checks it; taking it plays "Choose" and removes it.
/// </summary>
public class SupplyItem : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/SupplyItem";
    /// <summary>Seconds from taking a card to its removal: its "Choose" animation plays meanwhile.</summary>
    public const float ChooseSeconds = 0.6f;

    public Image? iconImg;
    public Text? titleText;
    public Text? descText;
    public GameObject? choosedGo;
    public StarInfoItem? starInfoItem;
    /// <summary>Shown on a locked placeholder card.</summary>
    public GameObject? lockedGo;
    public Action<SupplyItem>? onItemCheck;
    public SupplyTemplate? supplyTem;
    public UnitTemplate? unitTem;
    public Animator? _animator;

    protected override void Awake()
    {
        iconImg ??= GameUtils.FindComponent<Image>(GameObject, "Icon");
        titleText ??= GameUtils.FindComponent<Text>(GameObject, "Title");
        descText ??= GameUtils.FindComponent<Text>(GameObject, "Desc");
        choosedGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, "Choosed");
        lockedGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, "Locked");
        starInfoItem ??= GetComponentInChildren<StarInfoItem>();
        _animator ??= GetComponent<Animator>();
    }

    /// <summary>Shows <paramref name="tem"/> at the star it would give now: the n-th time taken gives entry n.</summary>
    public void InitUI(SupplyTemplate tem)
    {
        supplyTem = tem;
        int n = GameData.Instance.GetTempSupplyTimes(tem.key);
        lockedGo?.SetActive(tem.Type == TableCheck.LockedSupplyType);
        string[] links = tem.LinkUnit.Split(';');
        if (n >= links.Length) return;
        unitTem = GameManager.Instance!.dict_unitTemplate.GetValueOrDefault(links[n].Trim());
        if (iconImg is not null) SupplyIcons.Show(iconImg, unitTem);
        if (titleText is not null) titleText.Content = GameUtils.GetLocalizeString(tem.Name);
        string[] infos = tem.Info.Split(';');
        if (descText is not null && n < infos.Length) descText.Content = GameUtils.GetLocalizeString(infos[n].Trim());
        CustomButton button = GameUtils.AddMissingComponent<CustomButton>(GameObject);
        button.onClick += () => onItemCheck?.Invoke(this);
        // The stars the supply will have once this card is taken.
        starInfoItem?.SetStarInfo(n + 1, tem.MaxStars);
    }

    public void SetSkillItemCheck(bool v) => choosedGo?.SetActive(v);

    /// <summary>Plays the taking and removes the card once it has played; it takes no more clicks meanwhile.</summary>
    public void BeChoosed()
    {
        _animator?.Play(UiStateAnimation.Choose);
        CustomButton? button = GetComponent<CustomButton>();
        if (button is not null) button.Enabled = false;
        GameObject go = GameObject;
        Tween.DelayedCall(ChooseSeconds, () => { if (Exists(go)) Destroy(go); }, unscaled: true);
    }
}
