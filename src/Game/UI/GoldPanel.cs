using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Data;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// The coin counter, with a button that offers coins for a rewarded video (after asking). The live panel is
/// <see cref="Instance"/>: coin flights fly to its icon.
/// </summary>
public class GoldPanel : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/GoldPanel";
    public const string IconName = "Icon", CoinTextName = "CoinText", BtnWatchName = "BtnWatch";
    public const string AddGoldVideo = "AddGold";
    public const string OfferTextId = "@4052", WatchTextId = "@3001", CancelTextId = "@3002";
    /// <summary>Coins offered for a video per level reached.</summary>
    public const int CoinsPerLevel = 500;

    static readonly WorldLocal<GoldPanel?> s_instance = new();
    public static GoldPanel? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public Image? icon;
    public Text? coinText;
    public GameObject? BtnWatch;

    protected override void Awake()
    {
        icon ??= GameUtils.FindComponent<Image>(GameObject, IconName);
        coinText ??= GameUtils.FindComponent<Text>(GameObject, CoinTextName);
        BtnWatch ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, BtnWatchName);
        Instance = this;
        GameManager.Instance!.OnCoinChange += OnCoinChange;
        if (BtnWatch is not null) GameUtils.AddMissingComponent<CustomButton>(BtnWatch).onClick += OnBtnWatch;
    }

    protected override void Start() => UpdateCoin();

    void OnCoinChange(bool isSmooth) => UpdateCoin();

    protected override void OnDestroy()
    {
        if (GameManager.Instance is { } manager) manager.OnCoinChange -= OnCoinChange;
        if (Instance == this) Instance = null;
    }

    public void UpdateCoin()
    {
        if (coinText is not null) coinText.Content = GameManager.Instance!.GetCurrentCoin().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The coins a video gives now: the highest level reached times 500.</summary>
    public int GetWatchCoin() => GameData.Instance.levelDataEntity.maxLevel * CoinsPerLevel;

    /// <summary>Asks first; a yes plays the video, which adds the coins (fixed at the press) once watched.</summary>
    public void OnBtnWatch()
    {
        int c = GetWatchCoin();
        GameObject? canvasTop = GameObject.Find("CanvasTop");
        ConfirmUI? dialog = canvasTop is null ? null : GameUtils.InstantiateTemplate(ConfirmUI.TemplatePath, canvasTop)?.GetComponent<ConfirmUI>();
        if (dialog is null) return;
        dialog.InitUI(string.Format(CultureInfo.InvariantCulture, GameUtils.GetLocalizeString(OfferTextId), c), false,
            GameUtils.GetLocalizeString(WatchTextId), false, GameUtils.GetLocalizeString(CancelTextId));
        dialog.onBtnAClick = () =>
        {
            GameManager.Instance!.WatchVideo(() =>
            {
                GameManager.Instance!.AddCoin(c, false);
                FlyToIcon(c);
            }, AddGoldVideo);
            Destroy(dialog.GameObject);
        };
        dialog.onBtnBClick = () => Destroy(dialog.GameObject);
    }

    /// <summary>Coins already added fly from the middle of the screen to the counter, for the look of it.</summary>
    void FlyToIcon(int coins)
    {
        if (!Exists(this) || icon is null || Transform.Parent is null) return;
        GoldFlyPanel? flight = GameUtils.InstantiateTemplate(GoldFlyPanel.TemplatePath, Transform.Parent.GameObject)?.GetComponent<GoldFlyPanel>();
        if (flight is null) return;
        flight.goldCount = coins;
        flight.flyTargetTrans = icon.Transform;
        flight.startPoint = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
    }
}

/// <summary>
/// Coins flying to the counter while they are added: the flight shows at most 50 coins; the coins themselves are
/// counted up over one second after a second's wait, in whole coins, each step refreshing the counter. With a
/// target of its own the panel only shows the flight. It removes itself after 5 s.
/// </summary>
public class GoldFlyPanel : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/GoldFlyPanel";
    public const string FlySound = "gold_N";
    public const float LifeSeconds = 5f, CountDelay = 1f, CountSeconds = 1f;

    public Vector3 startPoint;
    public int goldCount;
    public int _maxFlyGold = 50;
    public ParticleSystemTarget? particleGo;
    public Transform? flyTargetTrans;

    int _added;

    protected override void Awake() => particleGo ??= GetComponentInChildren<ParticleSystemTarget>();

    protected override void Start()
    {
        GameObject self = GameObject;
        Hivefront.Engine.Tweening.Tween.DelayedCall(LifeSeconds, () => { if (Exists(self)) Destroy(self); }, unscaled: true);
        SampleSound2D.PlayEffect(FlySound);
        int n = Math.Min(goldCount, _maxFlyGold);
        if (flyTargetTrans is not null)
        {
            particleGo?.Play(startPoint, flyTargetTrans, n);
            return;
        }
        // Without a counter on screen there is nothing to fly to, but the coins are still the player's.
        if (GoldPanel.Instance is { icon: { } target }) particleGo?.Play(startPoint, target.Transform, n);
        Hivefront.Engine.Tweening.Tween.Value(0f, goldCount, CountSeconds, v => AddUpTo((int)MathF.Floor(v)))
            .SetDelay(CountDelay)
            .SetEase(Hivefront.Engine.Tweening.Ease.Linear)
            .SetUpdate(true)
            .OnComplete(() => AddUpTo(goldCount));
    }

    /// <summary>Adds the coins between the last count and <paramref name="v"/>.</summary>
    void AddUpTo(int v)
    {
        if (v == _added) return;
        int step = v - _added;
        _added = v;
        GameManager.Instance!.AddCoin(step, false);
    }
}
