using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.UI;
using Hivefront.Game.Config;
using Hivefront.Game.Content;
using Hivefront.Game.Data;
using Hivefront.Game.Supply;
using Hivefront.Game.Tests.App;

namespace Hivefront.Game.Tests.Supply;

/// <summary>
/// A battle's interface without the battle: the shipped tables (the supply table replaced when asked), "Canvas" and
/// "CanvasTop", the templates, a seeded simulation stream, and a listener that applies each supply taken the way the
/// battle counts it. Videos are played through the recording application root.
/// </summary>
public sealed class SupplyWorld : IDisposable
{
    public readonly ManagerWorld Manager;
    public readonly List<string> Taken = new();

    /// <summary>A supply row of the packed table: key, type, class, units, max stars, weight, show-after, class limit.</summary>
    public static string[] Row(string key, int type, int classType, string units, int maxStars = 3, int weight = 10, int showAfter = 0, int maxChoose = 3)
        => [key, type.ToString(), classType.ToString(), units, "", "", maxStars.ToString(), weight.ToString(), showAfter.ToString(),
            maxChoose.ToString(), "1", "@Supply_3001", "@Supply_3001_1;@Supply_3001_2;@Supply_3001_3"];

    public SupplyWorld(params string[][] supplyRows) : this(7, supplyRows) { }

    public SupplyWorld(int seed, params string[][] supplyRows)
    {
        Manager = new ManagerWorld(0.05f, seed: seed);
        if (supplyRows.Length > 0)
            SupplyTemplate.SetSerializeCsv(string.Join("%-%", supplyRows.Select(r => string.Join("%^%", r))));
        GameScenes.Register();
        // The notices of the game manager (no video ready) are counted, not shown.
        Hivefront.Game.App.GameManager.FlyTipHook = Manager.FlyTips.Add;
        _ = Manager.Manager;
        // Every supply of the table may be offered.
        Data.levelDataEntity.list_unlockSupplyId = SupplyTemplate.Lis().Select(r => r.key).ToList();
        Data.InitTempData();
        Canvas = CanvasFactory.Create("Canvas");
        CanvasFactory.Create("CanvasTop", 10);
        GetOneSupplyEvent.Register(Apply);
    }

    public Canvas Canvas { get; }
    public GameData Data => GameData.Instance;
    public HeadlessHost Host => Manager.World.Host;

    /// <summary>What the battle does with a supply taken: one more time taken, and one more of its class when new.</summary>
    void Apply(string key)
    {
        Taken.Add(key);
        SupplyTemplate row = SupplyTemplate.Tem(key)!;
        if (Data.GetTempSupplyTimes(key) == 0) Data.AddTempSupplyClassTypeTimes(row.ClassType);
        Data.AddTempSupplyTimes(key);
    }

    /// <summary>Opens the offer as the battle does, counting the closes.</summary>
    public ChooseSkillUI Open(List<int>? closes = null)
    {
        GameObject go = Hivefront.Game.Util.GameUtils.InstantiateTemplate(ChooseSkillUI.TemplatePath, Canvas.GameObject)!;
        ChooseSkillUI ui = go.GetComponent<ChooseSkillUI>()!;
        if (closes is not null) ui.onCloseClick += () => closes.Add(Time.FrameCount);
        Host.Step(8);
        return ui;
    }

    /// <summary>A press and release at the middle of <paramref name="go"/>, as the player clicks it.</summary>
    public void Click(GameObject go)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)go.Transform).GetWorldCorners(c);
        var at = new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        Host.Input.PressMouse(0, at);
        Host.Step();
        Host.Input.ReleaseMouse(0, at);
        Host.Step();
    }

    /// <summary>The rewarded video asked for plays to its end.</summary>
    public void WatchVideo()
    {
        Manager.App.Show();
        Manager.App.Reward();
        Manager.App.Hide();
        Host.Step();
    }

    /// <summary>The video types granted so far, from the analytics log.</summary>
    public List<string> VideosGranted()
        => Manager.Events().Where(e => e.StartsWith("rewardedVideo(type=")).Select(e => e.Split('=', ',')[1]).ToList();

    public static List<string> Keys(ChooseSkillUI ui) => ui._supplyChooseItems.Select(i => i.supplyTem!.key).ToList();

    public void Dispose()
    {
        GetOneSupplyEvent.UnRegister(Apply);
        Manager.Dispose();
        ConfigManager.Reset();
    }
}
