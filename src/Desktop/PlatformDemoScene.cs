/*
 * Builds a small stage with a status line and a row of buttons, each wired to one method of the
 * Demo component. Every such method calls the game's application facade or the mission client and
 * reports through Say, which overwrites the single status text. Video, interstitial and share
 * results arrive by callback; the reminder and mission methods write their line straight after the
 * call. Build must give Demo its status text before Start runs, because Start already requests a
 * video.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Content;
using Hivefront.Game.Content.UI;
using Hivefront.Game.Platform;
using Hivefront.Game.UI;

namespace Hivefront.Desktop;

/// <summary>
/// A development scene for the platform services (`--scene PlatformDemo`): it opens with a rewarded video (the
/// desktop's placeholder break), and its buttons ask for another, an interstitial, the reminder plan, a share of the
/// screen and a cash-reward mission. What came back is shown at the top; the stand-in's own lines go to the console.
/// </summary>
public static class PlatformDemoScene
{
    public const string Name = "PlatformDemo";

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        BattleStage.BuildCameraAndLight();
        BattleStage.BuildGround();
        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        // The result is not kept, since Build itself puts nothing on this canvas.
        CanvasFactory.Create("CanvasTop", 10);

        RectTransform statusRect = CanvasFactory.CreateRect("Status", canvas.Transform, new Vector2(1500f, 90f));
        // Pinned to the middle of the top edge, so the offset of -70 moves it down into the screen
        // at any height.
        statusRect.AnchorMin = statusRect.AnchorMax = new Vector2(0.5f, 1f);
        statusRect.AnchoredPosition = new Vector2(0f, -70f);
        Panel(statusRect);
        Text status = Label(statusRect, 32);

        var demo = new GameObject("PlatformDemo").AddComponent<Demo>();
        // Set as soon as the component exists; until then Say has nowhere to write and drops its
        // text.
        demo.Status = status;
        (string Caption, Action Act)[] buttons =
        [
            ("Rewarded video", demo.Rewarded),
            ("Interstitial", demo.Interstitial),
            ("Plan reminders", demo.Reminders),
            ("Share the screen", demo.ShareScreen),
            ("Cash-reward mission", demo.Mission),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            RectTransform rt = CanvasFactory.CreateRect(buttons[i].Caption, canvas.Transform, new Vector2(340f, 96f));
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
            // Centres the row for any number of buttons: with five, i - 2 gives -720, -360, 0, 360
            // and 720. The step of 360 leaves 20 between buttons 340 wide.
            rt.AnchoredPosition = new Vector2((i - (buttons.Length - 1) / 2f) * 360f, 90f);
            // Panel switches raycasts off for plain backgrounds, so a button has to switch them on
            // again to receive the pointer.
            Panel(rt).RaycastTarget = true;
            Label(rt, 30).Content = buttons[i].Caption;
            rt.GameObject.AddComponent<CustomButton>().onClick = buttons[i].Act;
        }
    }

    static Image Panel(RectTransform rt)
    {
        Image bg = rt.GameObject.AddComponent<Image>();
        bg.Sprite = UiPrefabs.RoundedPanel;
        bg.Type = Image.ImageType.Sliced;
        bg.Color = UiPrefabs.PanelColor;
        bg.RaycastTarget = false;
        return bg;
    }

    /// <summary>
    /// Stretches the text over its parent and keeps it out of raycasts, so a press on the caption
    /// reaches the button's panel behind it.
    /// </summary>
    static Text Label(RectTransform parent, int size)
    {
        Text t = CanvasFactory.CreateStretched("Text", parent).GameObject.AddComponent<Text>();
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = Color.FromBytes(232, 240, 255);
        t.RaycastTarget = false;
        return t;
    }

    sealed class Demo : MonoBehaviour
    {
        public Text? Status;

        /// <summary>
        /// Runs the same request as the first button, so the scene opens with a video without any
        /// input.
        /// </summary>
        protected override void Start() => Rewarded();

        void Say(string text)
        {
            if (Status is not null) Status.Content = text;
        }

        public void Rewarded()
        {
            // Written before the request, so an answer that arrives during the call is not
            // overwritten.
            Say("Rewarded video requested…");
            GameApplication.Instance.ShowIncentivizedAd(ok => Say(ok ? "Rewarded video: reward earned." : "Rewarded video: no reward."));
        }

        public void Interstitial()
        {
            GameApplication.Instance.ShowStaticInterstitialAd(() => Say("Interstitial closed."));
            Say("Interstitial requested…");
        }

        public void Reminders()
        {
            GameApplication.Instance.AddCommonLocalNotifications("Your base is waiting.|||The hive is stirring.", "Reinforcements are ready.", "A new wave approaches.");
            // A fixed text; the count is not read back from the call.
            Say("Seven reminders planned (see the console).");
        }

        public void ShareScreen()
        {
            Texture2D? shot = Hivefront.Game.Util.GameUtils.DoSnapshot();
            // Without a picture the share call is skipped and the status line gives the reason.
            if (shot is null)
            {
                Say("Nothing to share: this run cannot capture the screen.");
                return;
            }
            GameApplication.Instance.FBShareImage("#Hivefront", shot, result => Say("Shared: " + result));
        }

        public void Mission()
        {
            PrizmoBase client = Prizmo.Instance;
            client.DoMission(client.GetCurrentStage().mId, "demo");
            // Read again after DoMission, because the mission may have changed the stage or its
            // percentage. The format shows at most two decimals, so 12.5 stays 12.5 and 12.345 is
            // rounded.
            StageItem stage = client.GetCurrentStage();
            Say($"Cash-reward ladder: stage {stage.mSequence} \"{stage.mName}\" at {stage.mPercent:0.##} %.");
        }
    }
}
