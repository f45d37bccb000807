using HalvoFramework;
using Hivefront.Engine.Animation;
using Hivefront.Engine.Core;
using Hivefront.Engine.Tweening;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Config;
using Hivefront.Game.Data;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Game.Supply;

/// <summary>
/// The supply offer, opened over a paused battle when a supply is bought: up to three cards drawn by weight from
/// what the player has unlocked and what this battle still allows. One card is free; a second from the same offer
/// costs a rewarded video, and so does the one redraw, which is only offered before the first card is taken. Each
/// card taken is announced as a <see cref="GetOneSupplyEvent"/>; the battle applies it before the call returns.
/// </summary>
public class ChooseSkillUI : MonoBehaviour, ISupplyOffer
{
    public const string TemplatePath = "UI/Prefabs/ChooseSkillUI";
    public const string OwnContainerAName = "OwnSkillContainerA", OwnContainerBName = "OwnSkillContainerB";
    public const string ItemContainerName = "SupplyItemContainer";
    public const string ChooseBtnName = "ChooseBtn", RefreshBtnName = "RefreshBtn", CloseBtnName = "CloseBtn", AdMarkName = "ad";
    public const string RefreshVideo = "RefreshSkillChoose", SecondPickVideo = "ChooseSkillAgain";
    public const string LockedTextId = "@Common_Locked";
    /// <summary>Seconds from closing to the screen's removal: its "Out" animation plays meanwhile.</summary>
    public const float CloseSeconds = 0.6f;

    public Transform? ownSkillContainerA;
    public Transform? ownSkillContainerB;
    public Transform? supplyItemContainer;
    public GameObject? chooseBtnGo;
    public GameObject? refreshBtnGo;
    public GameObject? closeBtnGo;

    public List<SupplyItem> _supplyChooseItems = new();
    /// <summary>Candidates by class, the classes in the order their first candidate came.</summary>
    public OrderedDictionary<int, List<SkillWeightObject>> _supplyGachaTypeDict = new();
    public List<SkillWeightObject> _supplyGachaList = new();
    /// <summary>Cards taken since the last draw.</summary>
    public int _choosedTime;
    public Animator? _animator;
    /// <summary>Set by the opener; fired once, when the screen closes.</summary>
    public ED_Void? onCloseClick { get; set; }
    public SupplyItem? _curChooseSkillItem;
    /// <summary>A first card was taken: the next costs a video.</summary>
    public bool _adChoose;

    bool _closed;

    /// <summary>Closed: the screen plays "Out" and takes nothing more.</summary>
    public bool IsClosed => _closed;

    protected override void Awake()
    {
        ownSkillContainerA ??= Find(OwnContainerAName)?.Transform;
        ownSkillContainerB ??= Find(OwnContainerBName)?.Transform;
        supplyItemContainer ??= Find(ItemContainerName)?.Transform;
        chooseBtnGo ??= Find(ChooseBtnName);
        refreshBtnGo ??= Find(RefreshBtnName);
        closeBtnGo ??= Find(CloseBtnName);
        _animator ??= GetComponent<Animator>();
    }

    GameObject? Find(string name) => GameUtils.FindSceneObjectByNameInAllChildren(GameObject, name);

    protected override void Start()
    {
        RefreshCurSupply();
        Wire(chooseBtnGo, OnChooseBtnClick);
        Wire(refreshBtnGo, OnRefreshBtnClick);
        Wire(closeBtnGo, OnCloseBtnClick);
        if (_animator is not null) _animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        closeBtnGo?.SetActive(false);
        chooseBtnGo?.SetActive(false);
        RefreshItem();
        GameData.Instance.tempCurChooseSupplyList.Clear();
    }

    static void Wire(GameObject? go, Action click)
    {
        if (go is null) return;
        GameUtils.AddMissingComponent<CustomButton>(go).onClick += click;
    }

    /// <summary>Draws the offer anew: the candidates by class, two at most per class, then three cards at most.</summary>
    public void RefreshItem()
    {
        _choosedTime = 0;
        _supplyGachaTypeDict.Clear();
        _supplyGachaList.Clear();
        if (supplyItemContainer is not null) GameHelper.RemoveAllChildrenInTransform(supplyItemContainer);

        GameData data = GameData.Instance;
        List<string> unlocked = data.levelDataEntity.list_unlockSupplyId;
        foreach (SupplyTemplate row in GameManager.Instance!.list_supplyTemplate)
        {
            if (!IsOffered(row, data, unlocked)) continue;
            if (!_supplyGachaTypeDict.TryGetValue(row.ClassType, out List<SkillWeightObject>? group))
                _supplyGachaTypeDict.Add(row.ClassType, group = new List<SkillWeightObject>());
            group.Add(new SkillWeightObject { supplyTem = row, weight = row.Weight });
        }
        foreach (KeyValuePair<int, List<SkillWeightObject>> group in _supplyGachaTypeDict)
            _supplyGachaList.AddRange(RandomHelper.GetRandomList(group.Value, 2)!);

        _supplyChooseItems.Clear();
        if (_supplyGachaList.Count == 0)
        {
            closeBtnGo?.SetActive(true);
            return;
        }
        foreach (SkillWeightObject candidate in RandomHelper.GetRandomList(_supplyGachaList, Math.Min(3, _supplyGachaList.Count))!)
        {
            if (supplyItemContainer is null) break;
            SupplyItem? item = GameUtils.InstantiateTemplate(SupplyItem.TemplatePath, supplyItemContainer.GameObject)?.GetComponent<SupplyItem>();
            if (item is null) continue;
            item.InitUI(candidate.supplyTem);
            item.onItemCheck += OnSupplyItemCheck;
            _supplyChooseItems.Add(item);
        }
    }

    /// <summary>
    /// Whether the offer may draw <paramref name="row"/>: a supply taken in this battle goes on being offered for its
    /// next star until it has them all, whatever its class; a new one needs the battle's supply count to have reached
    /// its threshold and its class to be below its limit of different supplies.
    /// </summary>
    public static bool IsOffered(SupplyTemplate row, GameData data, List<string> unlocked)
    {
        if (row.Weight == 0) return false;
        if (!unlocked.Contains(row.key)) return false;
        int t = data.GetTempSupplyTimes(row.key);
        if (t >= row.MaxStars) return false;
        if (t <= 0 && data.tempSupplyTimes < row.ShowSupplyTimes) return false;
        if (t <= 0 && data.GetTempSupplyClassTypeTimes(row.ClassType) >= row.MaxChoose) return false;
        return true;
    }

    /// <summary>The supplies taken in this battle as small cards: unit cards in the first row, the rest in the second.</summary>
    public void RefreshCurSupply()
    {
        ClearSlots(ownSkillContainerA);
        ClearSlots(ownSkillContainerB);
        int a = 0, b = 0;
        IReadOnlyDictionary<string, SupplyTemplate> rows = GameManager.Instance!.dict_supplyTemplate;
        foreach (KeyValuePair<string, int> taken in GameData.Instance.tempSupplyData)
        {
            if (!rows.TryGetValue(taken.Key, out SupplyTemplate? row)) continue;
            bool fighter = row.Type == (int)SupplyType.Fighter;
            Transform? slot = Slot(fighter ? ownSkillContainerA : ownSkillContainerB, fighter ? a++ : b++);
            // More owned than slots: the extra ones are not shown.
            if (slot is null) continue;
            GameUtils.InstantiateTemplate(SupplyItemSmall.TemplatePath, slot.GameObject)?.GetComponent<SupplyItemSmall>()?.InitUI(row);
        }
    }

    static Transform? Slot(Transform? container, int index)
        => container is not null && index < container.ChildCount ? container.GetChild(index) : null;

    static void ClearSlots(Transform? container)
    {
        if (container is null) return;
        for (int i = 0; i < container.ChildCount; i++) GameHelper.RemoveAllChildrenInTransform(container.GetChild(i));
    }

    public void OnSupplyItemCheck(SupplyItem item)
    {
        if (_closed) return;
        foreach (SupplyItem card in _supplyChooseItems) card.SetSkillItemCheck(false);
        item.SetSkillItemCheck(true);
        _curChooseSkillItem = item;
        chooseBtnGo?.SetActive(true);
    }

    public void OnChooseBtnClick()
    {
        SupplyItem? item = _curChooseSkillItem;
        if (_closed || item?.supplyTem is null || !Exists(item)) return;
        if (item.supplyTem.Type == TableCheck.LockedSupplyType)
        {
            FlyTipPanel.ShowFlyTipById(LockedTextId);
            return;
        }
        if (_adChoose)
        {
            GameManager.Instance!.WatchVideo(() =>
            {
                if (_closed || !Exists(this)) return;
                chooseBtnGo?.SetActive(false);
                BeChoosed();
            }, SecondPickVideo);
            return;
        }
        chooseBtnGo?.SetActive(false);
        BeChoosed();
        _adChoose = true;
        if (chooseBtnGo is not null) GameUtils.FindSceneObjectByNameInAllChildren(chooseBtnGo, AdMarkName)?.SetActive(true);
    }

    void BeChoosed()
    {
        SupplyItem item = _curChooseSkillItem!;
        string key = item.supplyTem!.key;
        refreshBtnGo?.SetActive(false);
        closeBtnGo?.SetActive(true);
        item.BeChoosed();
        GameData.Instance.tempCurChooseSupplyList.Add(key);
        GetOneSupplyEvent.Trigger(key);
        _supplyChooseItems.Remove(item);
        _curChooseSkillItem = null;
        if (_supplyChooseItems.Count < 2 || _choosedTime > 0)
        {
            CloseUI();
        }
        else
        {
            SupplyItem next = _supplyChooseItems[0];
            OnSupplyItemCheck(next);
        }
        _choosedTime += 1;
        RefreshCurSupply();
    }

    public void OnRefreshBtnClick()
    {
        GameManager.Instance!.WatchVideo(() =>
        {
            if (_closed || !Exists(this)) return;
            refreshBtnGo?.SetActive(false);
            RefreshItem();
            if (_supplyGachaList.Count > 0) closeBtnGo?.SetActive(false);
            _curChooseSkillItem = null;
            chooseBtnGo?.SetActive(false);
        }, RefreshVideo);
    }

    public void OnCloseBtnClick()
    {
        if (!GameUtils.CanDoThings("CloseUI", 0.5f)) return;
        CloseUI();
    }

    /// <summary>
    /// Plays "Out", tells the opener, and removes the screen once the animation has played. The purchase counts
    /// towards the battle's supply count, which lets the supplies that wait for later purchases into later offers.
    /// </summary>
    public void CloseUI()
    {
        if (_closed) return;
        _closed = true;
        _animator?.Play(UiStateAnimation.Out);
        // The cards still on screen as it goes take no click.
        GameUtils.AddMissingComponent<Hivefront.Engine.UI.CanvasGroup>(GameObject).BlocksRaycasts = false;
        closeBtnGo?.SetActive(false);
        chooseBtnGo?.SetActive(false);
        GameData.Instance.tempSupplyTimes++;
        onCloseClick?.Invoke();
        GameObject go = GameObject;
        Tween.DelayedCall(CloseSeconds, () => { if (Exists(go)) Destroy(go); }, unscaled: true);
    }
}
