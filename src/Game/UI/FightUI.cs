using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Engine.Tweening;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Cameras;
using Hivefront.Game.Config;
using Hivefront.Game.Data;
using Hivefront.Game.Settings;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// The battle's heads-up display: the energy bar and its numbers, the level caption, the supply button with its
/// price, the time text, the pause and camera buttons and the row of unit cards from which the player picks the
/// unit to place. The battle controller makes it from "UI/Prefabs/FightUI", feeds it energy and price, and reads
/// <see cref="selectUnitId"/> when the deployment area is touched.
/// </summary>
/// <remarks>
/// Keys: Escape pauses with the pause menu like the pause button (and resumes from it), F toggles the free camera
/// like the camera button, S steps the battle speed like the speed button, F1 opens the controls, and 1–9 pick the
/// cards in order like a click on them (F, S and F1 can be moved in the controls).
/// </remarks>
public class FightUI : MonoBehaviour, IFightHud
{
    public const string TemplatePath = "UI/Prefabs/FightUI";
    public const string LevelTextId = "@HUD_Level", MaxTextId = "@HUD_Max";
    public const float FadeTime = 0.25f, CardMoveTime = 0.12f;

    public RectTransform? cardLayout;
    public Image? energyIn;
    public Text? energyNumText;
    public Text? maxEnergyText;
    public Text? levelText;
    public Text? supplyCostText;
    public GameObject? pauseBtnGo, cameraBtnGo, supplyBtnGo, speedBtnGo;
    /// <summary>The speed button's caption ("2×").</summary>
    public Text? speedText;
    public float cardSpace = 172f;
    public Text? TimeText;
    /// <summary>Clock, waves, both bases' health, the base alarm and refusal notices.</summary>
    public BattleStatus? status;
    /// <summary>The supply button's look when it can and cannot be paid.</summary>
    public Image? supplyPanel, supplyRim;
    public Text? supplyNeedText;
    /// <summary>Unit id of the selected card, or the empty string.</summary>
    public string selectUnitId { get; set; } = "";
    public List<UnitCardItem> _list_cardItem = new();
    public float _select_offsetY = 26f;
    /// <summary>Fired by the supply button; the battle controller binds its purchase to it.</summary>
    public ED_Void? OnSupplyClick { get; set; }
    public TouchGestures? _touchGestures;

    /// <summary>Shown while the HUD's own pause is on, and while the free camera is on.</summary>
    public CanvasGroup? pausePanel, freeCameraPanel;

    /// <summary>True while the game stands in a pause this HUD made (the pause button or Escape).</summary>
    public bool IsPausedByHud { get; private set; }

    CanvasGroup? _group;
    bool _shownFreeCamera;
    bool _shownPause;

    protected override void Start()
    {
        TimeText?.GameObject.SetActive(false);
        // The level being played: the player's current one, unless the battle was started on another.
        int level = FightScene.Instance is { CurLevel: > 0 } battle ? battle.CurLevel : GameData.Instance.levelDataEntity.currentLevel;
        if (levelText is not null)
            levelText.Content = string.Format(CultureInfo.InvariantCulture, GameUtils.GetLocalizeString(LevelTextId), level);
        _touchGestures = FindObjectOfType<TouchGestures>(includeInactive: true);
        Bind(cameraBtnGo, OnCameraBtnClick);
        Bind(supplyBtnGo, OnSupplyBtnClick);
        Bind(pauseBtnGo, () => OpenPauseMenu());
        Bind(speedBtnGo, OnSpeedBtnClick);
        RefreshSpeed();
        pauseBtnGo?.SetActive(true);
        SetPanel(pausePanel, false, instant: true);
        SetPanel(freeCameraPanel, false, instant: true);
        RefreshCameraButton();

        // The HUD comes in over the battle on real time, so it also shows when the game starts paused.
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
        _group.TweenFade(1f, FadeTime).SetUpdate(true);
    }

    static void Bind(GameObject? go, Action handler)
    {
        if (go is null) return;
        CustomButton button = go.GetComponent<CustomButton>() ?? go.AddComponent<CustomButton>();
        button.onClick += handler;
    }

    protected override void Update()
    {
        GameManager? gm = GameManager.Instance;
        if (gm is null) return;
        if (!MenuUI.Busy)
        {
            if (Input.GetKeyDown(KeyCode.Escape)) OpenPauseMenu();
            else if (KeyBindings.Down(GameAction.Controls) && OpenPauseMenu() is { } menu) GameMenus.OpenControls(menu);
            if (KeyBindings.Down(GameAction.Speed)) OnSpeedBtnClick();
        }
        if (gm.curGameState == GameState.Playing)
        {
            if (KeyBindings.Down(GameAction.Camera)) ToggleFreeCamera();
            for (int i = 0; i < _list_cardItem.Count && i < 9; i++)
                if (Input.GetKeyDown(KeyCode.Alpha1 + i)) OnCardItemClick(_list_cardItem[i]);
        }
        // Our pause lifted by someone else (a new state) must not leave the clock stopped.
        if (IsPausedByHud && gm.curGameState != GameState.Pause)
        {
            IsPausedByHud = false;
            Time.TimeScale = 1f;
        }
        // The panels follow the state whoever changed it (a new battle clears the free camera).
        // Under the pause menu the veil is not needed: the menu dims the battle itself.
        bool paused = IsPausedByHud && gm.curGameState == GameState.Pause && !MenuUI.AnyOpen;
        if (paused != _shownPause) SetPanel(pausePanel, _shownPause = paused);
        if (gm.freeCameraMode != _shownFreeCamera)
        {
            SetPanel(freeCameraPanel, _shownFreeCamera = gm.freeCameraMode);
            RefreshCameraButton();
        }
    }

    // ----- fed by the battle -----

    public static readonly Color SupplyReady = Color.FromBytes(16, 58, 78, 236), SupplyShort = Color.FromBytes(30, 34, 44, 236);
    public static readonly Color RimReady = Color.FromBytes(40, 214, 255), RimShort = Color.FromBytes(96, 104, 120);
    public static readonly Color CostReady = Color.FromBytes(40, 214, 255), CostShort = Color.FromBytes(255, 110, 96);
    public const string NeedEnergyId = "@HUD_NeedEnergy";

    int _supplyCost;
    int _shownSupplyMissing = -1;
    float _energy;

    /// <summary>The energy last shown; the cards and the supply button compare their prices with it.</summary>
    public float Energy => _energy;

    public void RefreshEnergyProgress(float curEn, float maxEn)
    {
        _energy = curEn;
        for (int i = 0; i < _list_cardItem.Count; i++) _list_cardItem[i].ShowEnergy(curEn);
        ShowSupplyPrice();
        if (energyIn is not null) energyIn.FillAmount = maxEn > 0f ? curEn / maxEn : 0f;
        if (energyNumText is not null) energyNumText.Content = RoundText(curEn);
        if (maxEnergyText is not null)
            maxEnergyText.Content = string.Format(CultureInfo.InvariantCulture, GameUtils.GetLocalizeString(MaxTextId), RoundText(maxEn));
    }

    /// <summary>The nearest whole number, halves to the even one (12.5 shows 12, 13.5 shows 14).</summary>
    public static string RoundText(float value)
        => ((long)Math.Round(value, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);

    public void RefreshSupplyCost(int cost)
    {
        if (supplyCostText is not null) supplyCostText.Content = cost.ToString(CultureInfo.InvariantCulture);
        _supplyCost = cost;
        _shownSupplyMissing = -1;
        ShowSupplyPrice();
    }

    /// <summary>Energy still missing for <paramref name="cost"/>, in whole points rounded up; 0 when it can be paid.</summary>
    public static int Missing(int cost, float energy) => energy >= cost ? 0 : Math.Max(1, (int)MathF.Ceiling(cost - energy));

    /// <summary>Lit in the energy colour when a supply can be bought; greyed with the energy still missing when not.</summary>
    void ShowSupplyPrice()
    {
        int missing = Missing(_supplyCost, _energy);
        if (missing == _shownSupplyMissing) return;
        _shownSupplyMissing = missing;
        bool ready = missing == 0;
        if (supplyPanel is not null) supplyPanel.Color = ready ? SupplyReady : SupplyShort;
        if (supplyRim is not null) supplyRim.Color = ready ? RimReady : RimShort;
        if (supplyCostText is not null) supplyCostText.Color = ready ? CostReady : CostShort;
        if (supplyNeedText is not null)
        {
            supplyNeedText.GameObject.SetActive(!ready);
            if (!ready) supplyNeedText.Content = string.Format(CultureInfo.InvariantCulture, GameUtils.GetLocalizeString(NeedEnergyId), missing);
        }
    }

    public void RefusePlacement(PlacementRefusal why, int amount) => status?.ShowRefusal(why, amount);

    public void SetTimeText(int time)
    {
        if (TimeText is not null) TimeText.Content = GameHelper.FormatTime(time);
    }

    public void ShowTimeText(bool show) => TimeText?.GameObject.SetActive(show);

    // ----- buttons -----

    /// <summary>No purchase while the HUD's pause is on: the offer's own pause would end in a battle with a stopped clock.</summary>
    void OnSupplyBtnClick()
    {
        if (IsPausedByHud) return;
        int missing = Missing(_supplyCost, FightScene.Instance?.CurEnergy ?? _energy);
        if (missing > 0) RefusePlacement(PlacementRefusal.NoEnergy, missing);
        OnSupplyClick?.Invoke();
    }

    /// <summary>
    /// Playing → paused with the clock stopped; paused by this HUD → playing again. A pause made elsewhere (the
    /// supply offer) is not the HUD's to lift, and in any other state nothing happens.
    /// </summary>
    public void OnPauseBtnClick()
    {
        GameManager? gm = GameManager.Instance;
        if (gm is null) return;
        if (gm.curGameState == GameState.Playing)
        {
            Time.TimeScale = 0f;
            IsPausedByHud = true;
            gm.ChangeGameState(GameState.Pause);
        }
        else if (gm.curGameState == GameState.Pause && IsPausedByHud)
        {
            Time.TimeScale = 1f;
            IsPausedByHud = false;
            gm.ChangeGameState(GameState.Playing);
        }
    }

    /// <summary>
    /// Pauses the playing battle and opens the pause menu over it; its Resume (or Escape) lifts the pause. Null
    /// when the battle is not playing (the supply offer, the end).
    /// </summary>
    public MenuUI? OpenPauseMenu()
    {
        if (GameManager.Instance?.curGameState != GameState.Playing) return null;
        OnPauseBtnClick();
        return GameMenus.OpenPause(() =>
        {
            if (IsPausedByHud) OnPauseBtnClick();
        });
    }

    /// <summary>A player who leaves the window finds the battle paused on return, unless the settings say otherwise.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && PlayerSettings.PauseOnFocusLoss && !MenuUI.AnyOpen) OpenPauseMenu();
    }

    /// <summary>1× → 2× → 3× → 1×; the speed holds through pauses and offers until changed.</summary>
    public void OnSpeedBtnClick()
    {
        BattleSpeed.Next();
        RefreshSpeed();
    }

    void RefreshSpeed()
    {
        if (speedText is not null) speedText.Content = BattleSpeed.Caption(BattleSpeed.Current);
    }

    void OnCameraBtnClick() => ToggleFreeCamera();

    /// <summary>Free camera on: the gestures move the view and the battle controller stands still; off: gestures off.</summary>
    public void ToggleFreeCamera()
    {
        GameManager? gm = GameManager.Instance;
        if (gm is null) return;
        gm.freeCameraMode = !gm.freeCameraMode;
        if (_touchGestures is not null) _touchGestures.Enabled = gm.freeCameraMode;
        RefreshCameraButton();
    }

    void RefreshCameraButton()
    {
        if (cameraBtnGo is null) return;
        bool on = GameManager.Instance?.freeCameraMode ?? false;
        cameraBtnGo.Transform.Find("On")?.GameObject.SetActive(on);
        cameraBtnGo.Transform.Find("Off")?.GameObject.SetActive(!on);
    }

    void SetPanel(CanvasGroup? panel, bool show, bool instant = false)
    {
        if (panel is null) return;
        panel.KillTweens();
        panel.BlocksRaycasts = false;
        if (show) panel.GameObject.SetActive(true);
        if (instant)
        {
            panel.Alpha = show ? 1f : 0f;
            panel.GameObject.SetActive(show);
            return;
        }
        Tween fade = panel.TweenFade(show ? 1f : 0f, FadeTime).SetUpdate(true);
        if (!show) fade.OnComplete(() => { if (Exists(panel) && panel.Alpha <= 0f) panel.GameObject.SetActive(false); });
    }

    // ----- cards -----

    public void ObtainNewUnitFighter(string unitId, string fromSupplyId)
    {
        GameManager? gm = GameManager.Instance;
        if (gm is null || cardLayout is null) return;
        GameData data = GameData.Instance;
        gm.dict_supplyTemplate.TryGetValue(fromSupplyId, out SupplyTemplate? supply);

        UnitCardItem? upgraded = null;
        for (int i = 0; i < cardLayout.ChildCount; i++)
        {
            UnitCardItem? card = cardLayout.GetChild(i).GameObject.GetComponent<UnitCardItem>();
            if (card?.supplyTem is null || card.supplyTem.key != fromSupplyId) continue;
            upgraded = card;
            if (card.unitTem is not null)
            {
                data.tempExistFighterIdList.Remove(card.unitTem.key);
                data.tempExistFighterNumDict.Remove(card.unitTem.key);
            }
            break;
        }

        if (!data.tempExistFighterIdList.Contains(unitId)) data.tempExistFighterIdList.Add(unitId);
        int maxStock = gm.dict_unitTemplate.TryGetValue(unitId, out UnitTemplate? unit) ? unit.MaxStock : 0;
        data.AddTempExistFighter(unitId, maxStock);

        if (upgraded is not null)
        {
            if (upgraded.unitTem is not null && upgraded.unitTem.key == selectUnitId) selectUnitId = unitId;
            upgraded.InitUI(unitId, supply, CardMode.Fight);
            upgraded.ShowEnergy(_energy);
            return;
        }

        GameObject? go = GameUtils.InstantiateTemplate(UnitCardItem.TemplatePath, cardLayout.GameObject);
        UnitCardItem? item = go?.GetComponent<UnitCardItem>();
        if (go is null || item is null) return;
        item.InitUI(unitId, supply, CardMode.Fight);
        go.Transform.LocalScale = Vector3.One;
        var rt = (RectTransform)go.Transform;
        int n = _list_cardItem.Count;
        if (n > 0)
        {
            rt.AnchoredPosition = new Vector2(cardSpace * n, 0f);
            item.SetChecked(false);
        }
        else
        {
            rt.AnchoredPosition = new Vector2(0f, _select_offsetY);
            item.SetChecked(true);
            selectUnitId = unitId;
        }
        if (item.keyText is not null) item.keyText.Content = n < 9 ? (n + 1).ToString(CultureInfo.InvariantCulture) : "";
        item.onClick += OnCardItemClick;
        item.ShowEnergy(_energy);
        _list_cardItem.Add(item);
        CentreCards();
    }

    /// <summary>Cards sit at multiples of <see cref="cardSpace"/> from the row's origin; the row keeps them centred.</summary>
    void CentreCards()
    {
        if (cardLayout is null) return;
        Vector2 p = cardLayout.AnchoredPosition;
        cardLayout.AnchoredPosition = new Vector2(-cardSpace * (_list_cardItem.Count - 1) * 0.5f, p.Y);
    }

    public void OnCardItemClick(UnitCardItem item)
    {
        if (item.isChecked)
        {
            selectUnitId = "";
            MoveCard(item, 0f);
            item.SetChecked(false);
            ShowCreateArea(false);
            if (_touchGestures is not null) _touchGestures.Enabled = true;
            return;
        }
        ShowCreateArea(true);
        if (_touchGestures is not null) _touchGestures.Enabled = false;
        selectUnitId = item.unitTem?.key ?? "";
        foreach (UnitCardItem card in _list_cardItem)
        {
            bool chosen = card.unitTem is not null && card.unitTem.key == selectUnitId;
            MoveCard(card, chosen ? _select_offsetY : 0f);
            card.SetChecked(chosen);
        }
    }

    /// <summary>Selects the card of <paramref name="unitId"/> as a tap on it would (a selected card stays selected); false when there is none.</summary>
    public bool SelectCard(string unitId)
    {
        UnitCardItem? card = _list_cardItem.Find(c => c.unitTem is not null && c.unitTem.key == unitId);
        if (card is null) return false;
        if (!card.isChecked) OnCardItemClick(card);
        return true;
    }

    static void ShowCreateArea(bool show) => GameManager.Instance?.mapController?.ShowPlayerCreateArea(show);

    /// <summary>Raises or lowers a card, keeping its place in the row; quick and on real time, so it moves in a pause too.</summary>
    static void MoveCard(UnitCardItem card, float y)
    {
        var rt = (RectTransform)card.Transform;
        Tween.KillTarget(rt);
        var goal = new Vector2(rt.AnchoredPosition.X, y);
        if (rt.AnchoredPosition == goal) return;
        rt.TweenAnchorPos(goal, CardMoveTime).SetEase(Ease.OutQuad).SetUpdate(true);
    }
}
