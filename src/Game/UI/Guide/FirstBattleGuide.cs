using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Content.UI;
using Hivefront.Game.Data;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// A new player's first battle: highlight the first card, then the deployment area, then (once it is affordable)
/// the supply button, each with a typed-out tip. Finishing or skipping marks the tutorial done and saves it. The
/// battle goes on underneath; the shade steps aside while the game is paused or the offer is open.
/// </summary>
public sealed class FirstBattleGuide : MonoBehaviour
{
    public const string CanvasName = "GuideCanvas";
    /// <summary>Above the battle's interface, below dialogs.</summary>
    public const int CanvasOrder = 5;
    public const string CardId = "card", AreaId = "area", SupplyId = "supply";

    public enum Step { Waiting, Card, Area, Supply, Done }

    public Step step { get; private set; } = Step.Waiting;
    GuidePlayer? _player;
    RectTransform? _areaProxy;
    FightUI? _ui;
    int _deployedAtArea;
    bool _shown;
    Rect _lastArea;

    /// <summary>Whether this battle should teach: a new player at the controls (not the built-in player).</summary>
    public static bool Wanted => BattleLaunch.Autoplay is null && !GameData.Instance.IsGuideCompleted();

    protected override void Update()
    {
        if (step == Step.Done) return;
        FightScene? battle = FightScene.Instance;
        if (battle is null || battle.Outcome is not null)
        {
            Hide();
            return;
        }
        if (step == Step.Waiting && !TryBegin(battle)) return;

        bool paused = GameManager.Instance?.curGameState == GameState.Pause;
        switch (step)
        {
            case Step.Card:
                if (_ui!.selectUnitId.Length > 0) Enter(Step.Area, battle);
                break;
            case Step.Area:
                if (battle.Deployed > _deployedAtArea) Enter(Step.Supply, battle);
                else if (!paused) FollowArea(battle);
                break;
            case Step.Supply:
                // Only offered once it can be bought, so the shade never holds up the battle.
                bool affordable = battle.CurEnergy >= battle.SupplyCost;
                if (affordable && !_shown && !paused) Show(SupplyId, "@Guide_Supply", 0f);
                else if (!affordable && _shown) Hide();
                break;
        }
        if (paused) Hide();
        // The area step follows the camera in its own case above.
        else if (!_shown && step == Step.Card) Reshow();
    }

    bool TryBegin(FightScene battle)
    {
        if (battle.FightUI is not FightUI ui || ui._list_cardItem.Count == 0 || ui.supplyBtnGo is null) return false;
        _ui = ui;
        GameObject? layer = GameUtils.InstantiateTemplate(GuidePrefabs.LayerPath, CanvasFactory.Create(CanvasName, CanvasOrder).GameObject);
        if (layer is null) return false;
        _player = layer.GetComponent<GuidePlayer>();
        GameUtils.AutoSetLabel(layer);
        if (layer.Transform.Find(GuidePrefabs.SkipName)?.GameObject.GetComponent<CustomButton>() is { } skip) skip.onClick += Finish;
        _areaProxy = CanvasFactory.CreateRect("DeployArea", layer.Transform, Vector2.One);
        _areaProxy.AnchorMin = _areaProxy.AnchorMax = Vector2.Zero;
        _player!.RegisterGuideTarget(CardId, (RectTransform)ui._list_cardItem[0].Transform);
        _player.RegisterGuideTarget(AreaId, _areaProxy);
        _player.RegisterGuideTarget(SupplyId, (RectTransform)ui.supplyBtnGo.Transform);
        ui.OnSupplyClick += OnSupplyClicked;
        // The battle starts with the first card chosen; the lesson starts with none, so the first step is the choice.
        if (ui._list_cardItem[0].isChecked) ui.OnCardItemClick(ui._list_cardItem[0]);
        Enter(Step.Card, battle);
        return true;
    }

    void Enter(Step next, FightScene battle)
    {
        Hide();
        step = next;
        if (next == Step.Area) _deployedAtArea = battle.Deployed;
        Reshow();
    }

    void Reshow()
    {
        if (step == Step.Card) Show(CardId, "@Guide_Card", 60f);
        else if (step == Step.Area && FightScene.Instance is { } battle) FollowArea(battle);
    }

    void Show(string id, string tipKey, float tipY)
    {
        if (_player is null) return;
        _player.SetRectangle();
        _player.PlayGuide(id);
        _player.ShowTips(true);
        _player.SetTipsY(tipY);
        _player._guideMask?.TextTips?.GetComponent<TextTween>()?.StartTextTween(GameUtils.GetLocalizeString(tipKey));
        _shown = true;
    }

    void Hide()
    {
        if (!_shown) return;
        _player?.CancelGuide();
        _shown = false;
    }

    /// <summary>Lays the proxy over the deployment area as the camera sees it, and highlights it when it moved.</summary>
    void FollowArea(FightScene battle)
    {
        if (_areaProxy is null || Camera.Main is not { } cam || battle.MapController?.CreateArea is not { } area) return;
        if (area.GameObject.GetComponent<Collider>() is not { } col) return;
        Bounds b = col.Bounds;
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, b.Max.Y, (i & 2) == 0 ? b.Min.Z : b.Max.Z);
            Vector3 s = cam.WorldToScreenPoint(corner);
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        // Only the part on screen can be clicked (the near edge of the area often runs off the bottom).
        min = Vector2.Max(min, Vector2.Zero);
        max = Vector2.Min(max, new Vector2(Screen.Width, Screen.Height));
        if (max.X <= min.X || max.Y <= min.Y) return;
        var rect = Rect.MinMax(min, max);
        if (_shown && rect == _lastArea) return;
        _lastArea = rect;
        // The proxy lives in canvas units; the screen rectangle is in pixels.
        float scale = _areaProxy.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        _areaProxy.SizeDelta = rect.Size / scale;
        _areaProxy.AnchoredPosition = rect.Center / scale;
        Show(AreaId, "@Guide_Area", 320f);
    }

    void OnSupplyClicked()
    {
        if (step == Step.Supply && _shown) Finish();
    }

    /// <summary>Done or skipped: the player is not taught again.</summary>
    public void Finish()
    {
        if (step == Step.Done) return;
        step = Step.Done;
        GameData.Instance.guideStatus = (int)GuideStatus.Finish;
        GameData.Instance.SaveGuideStatus();
        if (_ui is not null) _ui.OnSupplyClick -= OnSupplyClicked;
        if (_player is not null) Destroy(_player.GetComponentInParent<Canvas>()!.GameObject);
    }
}
