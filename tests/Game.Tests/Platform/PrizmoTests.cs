/*
 * Covers the client that tracks withdrawal stages: parsing a ladder of stages, choosing the
 * current one, and the two clients behind Prizmo.Instance. A ladder is one flat string given to
 * callback_updateStageList; if it parses, it replaces the stage list and the current stage,
 * otherwise both stay. PrizmoEditorImp answers requests with canned ladders, while Prizmo forwards
 * them to a Java bridge and gets its ladder later, by a message to its object. The last test
 * reaches the second client by installing a PhoneLayer that holds a Bridge.
 */
using Hivefront.Engine.Core;
using Hivefront.Game.Platform;

namespace Hivefront.Game.Tests.Platform;

public class PrizmoTests
{
    const string Sep = "#%#";

    /// <summary>
    /// Builds a stage of nine fields in the order the parser expects: Stage(2, 0) gives
    /// 2#%#1002#%#s2#%#extreme_wx#%#1#%#10#%#{}#%#0.0#%#0.
    /// </summary>
    static string Stage(int seq, int status, string percent = "0.0") => string.Join(Sep, seq, 1000 + seq, "s" + seq, "extreme_wx", 1, seq * 5, "{}", percent, status);

    /// <summary>
    /// Stages are joined with the same separator as fields, so they can be told apart only by
    /// counting nine fields at a time.
    /// </summary>
    static string Ladder(params string[] stages) => string.Join(Sep, stages);

    /// <summary>
    /// Status 0 marks an open stage. In the row 100, 7, 0 the stage with 7 is passed over, so
    /// differing from 100 is not enough.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100, 100, 100 }, 3)]
    [InlineData(new[] { 0, 100, 7 }, 1)]
    [InlineData(new[] { 100, 7, 0 }, 3)]
    [InlineData(new[] { 0 }, 1)]
    public void TheFirstOpenStageIsCurrentElseTheLast(int[] statuses, int current)
    {
        using var world = new GameWorld();
        PrizmoBase client = new GameObject("p").AddComponent<PrizmoEditorImp>();
        client.callback_updateStageList(Ladder(statuses.Select((s, i) => Stage(i + 1, s)).ToArray()));
        Assert.Equal(statuses.Length, client.GetStageList().Count);
        Assert.Equal(current, client.GetCurrentStage().mSequence);
    }

    [Fact]
    public void TheDeskLaddersAreTheCannedOnesAndEachAnswerRaisesTheUpdate()
    {
        using var world = new GameWorld();
        PrizmoBase client = Prizmo.Instance;
        Assert.IsType<PrizmoEditorImp>(client);
        Assert.Same(client, Prizmo.Instance);
        Assert.Equal(PrizmoBase.ObjectName, client.GameObject.Name);
        Assert.Equal(SceneManager.DontDestroyOnLoadSceneName, client.GameObject.Scene!.Name);

        // Start-up reads list A without raising the update.
        List<StageItem> a = client.GetStageList();
        Assert.Equal(Enumerable.Range(1, 10), a.Select(s => s.mSequence));
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (1611137964 + i).ToString()), a.Select(s => s.mId));
        Assert.Equal(new[] { 0, 5, 15, 25, 40, 60, 80, 120, 160, 200 }, a.Select(s => s.mTargetDegree));
        Assert.Equal(new[] { "新人红包", "0.3元红包", "0.3元红包", "0.5元红包", "0.5元红包", "0.5元红包", "1元红包", "1元红包", "1元红包", "1元红包" }, a.Select(s => s.mName));
        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, a.Select(s => s.mPreCondition));
        Assert.All(a, s => Assert.Equal(("extreme_wx", "{}"), (s.mWithdrawType, s.mDetail)));
        Assert.Equal(2, client.GetCurrentStage().mSequence);
        Assert.Equal(52.01, client.GetCurrentStage().mPercent);
        Assert.StartsWith("1#%#1611137964#%#新人红包#%#extreme_wx#%#0#%#0#%#{}#%#100.0#%#100#%#2#%#", PrizmoEditorImp.CannedList('A'));

        int updates = 0;
        client.onStageUpdated += () => updates++;
        // Item id 7 matches no stage in list A: the answer is a whole canned ladder, with stage 1
        // at 100 percent and open, so the current stage goes back from 2 to 1.
        client.DoMission("7", "m1");
        Assert.Equal((1, 1), (updates, client.GetCurrentStage().mSequence));
        Assert.Equal((100.0, 0), (client.GetStageList()[0].mPercent, client.GetStageList()[0].mWithdrawStatus));
        client.Withdraw("7", 3);
        Assert.Equal((2, 2, 0.0), (updates, client.GetCurrentStage().mSequence, client.GetCurrentStage().mPercent));
        Assert.Contains(world.Log, l => l.Text == "DoMission:itemId:7missionId:m1");
        Assert.Contains(world.Log, l => l.Text == "Withdraw:itemId:7grade:3");
    }

    [Theory]
    [InlineData("")]
    [InlineData("extra")]
    [InlineData("bad-int")]
    [InlineData("comma-percent")]
    [InlineData("exponent")]
    public void AnUnreadableLadderIsRefusedWholeAndTheOldOneStays(string fault)
    {
        // Two faults sit in stage 2 behind a good stage 1, so a parser that kept what it could
        // read would fail here. The bad-int replacement hits the field 2 * 5 = 10. Empty text is
        // refused too, not read as an empty ladder.
        string text = fault switch
        {
            "" => "",
            "extra" => Stage(1, 0) + Sep + "x",
            "bad-int" => Ladder(Stage(1, 100), Stage(2, 0).Replace(Sep + "10" + Sep, Sep + "ten" + Sep)),
            "comma-percent" => Ladder(Stage(1, 100), Stage(2, 0, "52,01")),
            _ => Ladder(Stage(1, 0, "1e2")),
        };
        Assert.Null(PrizmoBase.ParseStageItemString(text));

        using var world = new GameWorld();
        PrizmoBase client = new GameObject("p").AddComponent<PrizmoEditorImp>();
        List<StageItem> before = client.GetStageList();
        StageItem current = client.GetCurrentStage();
        int updates = 0;
        client.onStageUpdated += () => updates++;
        client.callback_updateStageList(text);
        Assert.Same(before, client.GetStageList());
        Assert.Same(current, client.GetCurrentStage());
        Assert.Equal(0, updates);
    }

    sealed class Bridge : IJavaClass
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Type names are recorded as well, so the test notices if the grade goes out as text in
        /// place of an Int32.
        /// </summary>
        public void CallStatic(string method, params object[] args) => Calls.Add(method + "(" + string.Join(", ", args.Select(a => $"{a.GetType().Name} {a}")) + ")");
    }

    sealed class PhoneLayer(Bridge bridge) : INativeLayer
    {
        public readonly List<string> Asked = new();
        /// <summary>
        /// Returns the bridge for whatever class name is asked, so the name itself has to be
        /// checked through Asked.
        /// </summary>
        public IJavaClass? GetJavaClass(string fullName) { Asked.Add(fullName); return bridge; }
        public void ShowRewardedVideo(string tag) { }
        public void ShowInterstitial(string tag) { }
        public void RegisterLocalNotification() { }
        public void AddLocalNotification(string text, float waitSecond) { }
        public void ClearAllLocalNotifications() { }
        public void Share(string? text, string imagePath) { }
        public void FBShareText(string text, string hashTag) { }
        public void FBShareImage(string hashTag, string imagePath) { }
    }

    [Fact]
    public void ThePhoneClientForwardsToTheBridgeAndTakesItsAnswerByName()
    {
        using var world = new GameWorld();
        var bridge = new Bridge();
        var layer = new PhoneLayer(bridge);
        // Has to come before Prizmo.Instance, since the layer in place decides which client is
        // created.
        NativeLayer.Current = layer;
        PrizmoBase client = Prizmo.Instance;
        Assert.IsType<Prizmo>(client);
        // Until a ladder arrives the current stage is a blank object, the same one on both reads,
        // and not null.
        StageItem empty = client.GetCurrentStage();
        Assert.Same(empty, client.GetCurrentStage());
        Assert.Equal((0, ""), (empty.mSequence, empty.mId));

        client.DoMission("3", "m");
        client.Withdraw("3", 2);
        // SyncList comes from the client's start-up, ahead of the first mission.
        Assert.Equal(new[] { "SyncList()", "DoMission(String 3, String m)", "Withdraw(String 3, Int32 2)" }, bridge.Calls);
        Assert.Contains(PrizmoAndriodImp.BridgeClassName, layer.Asked);

        Assert.Equal(1, GameObject.Find(PrizmoBase.ObjectName)!.SendMessage("callback_updateStageList", PrizmoEditorImp.CannedList('C')));
        Assert.Equal(10, client.GetStageList().Count);
        Assert.Equal(2, client.GetCurrentStage().mSequence);
    }
}
