using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Content;
using Hivefront.Game.Data;
using Hivefront.Game.Supply;
using Hivefront.Game.UI;
using Hivefront.Game.Util;

namespace Hivefront.Desktop;

/// <summary>
/// Development scenes for the battle's screens over the battle frame, without a battle: `--scene OfferDemo` (the
/// supply offer with two supplies already taken and the first card checked), `--scene WinDemo`, `--scene LoseDemo`,
/// and `--scene CoinsDemo` (the base with 120 coins flying from the middle of the screen to the counter).
/// </summary>
public static class ScreensDemoScene
{
    public const string Offer = "OfferDemo", Win = "WinDemo", Lose = "LoseDemo", Coins = "CoinsDemo";

    public static void Register()
    {
        SceneManager.Register(Offer, s => Build(ChooseSkillUI.TemplatePath));
        SceneManager.Register(Win, s => Build(WinUI.TemplatePath));
        SceneManager.Register(Lose, s => Build(LoseUI.TemplatePath));
        SceneManager.Register(Coins, BuildCoins);
    }

    static void BuildCoins(Scene scene)
    {
        GameScenes.BuildGame(scene);
        GoldFlyPanel? flight = GameUtils.InstantiateTemplate(GoldFlyPanel.TemplatePath, GameObject.Find("Canvas"))?.GetComponent<GoldFlyPanel>();
        if (flight is null) return;
        flight.goldCount = 120;
        flight.startPoint = new System.Numerics.Vector3(Screen.Width * 0.5f, Screen.Height * 0.45f, 0f);
    }

    static void Build(string template)
    {
        BattleStage.BuildCameraAndLight();
        BattleStage.BuildGround();
        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        CanvasFactory.Create("CanvasTop", 10);
        _ = GameManager.Instance;
        GameData data = GameData.Instance;
        data.InitTempData();
        if (template == ChooseSkillUI.TemplatePath)
        {
            foreach (string key in new[] { "3001", "3101" })
            {
                data.AddTempSupplyClassTypeTimes(SupplyTemplate.Tem(key)!.ClassType);
                data.AddTempSupplyTimes(key);
            }
        }
        GameObject? screen = GameUtils.InstantiateTemplate(template, canvas.GameObject);
        if (screen?.GetComponent<ChooseSkillUI>() is { } offer) new GameObject("CheckFirst").AddComponent<CheckFirstCard>().Offer = offer;
    }

    /// <summary>Checks the first card once the offer has drawn its cards, as a click would.</summary>
    sealed class CheckFirstCard : MonoBehaviour
    {
        public ChooseSkillUI? Offer;

        protected override void Update()
        {
            if (Offer is null || Offer._supplyChooseItems.Count == 0) return;
            Offer.OnSupplyItemCheck(Offer._supplyChooseItems[0]);
            Enabled = false;
        }
    }
}
