using System.Globalization;
using System.Text;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Engine.UI;
using Hivefront.Game.App;
using Hivefront.Game.Battle;
using Hivefront.Game.Data;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// The win screen: either button records the level as won; Next (or Enter) goes on to the next battle, Base (or
/// Escape) back to the base.
/// </summary>
public class WinUI : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/WinUI";
    public const string CloseBtnName = "CloseBtn", NextBtnName = "NextBtn";

    public GameObject? closeBtnGo;
    public GameObject? nextBtnGo;

    /// <summary>One press decides: a second one must not count the win again.</summary>
    bool _left;
    ResultClickGuard? _guard;

    protected override void Awake()
    {
        closeBtnGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, CloseBtnName);
        nextBtnGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, NextBtnName);
        _guard = ResultClickGuard.AddTo(GameObject);
    }

    protected override void Start()
    {
        ResultButtons.Wire(closeBtnGo, OnCloseBtn, _guard);
        ResultButtons.Wire(nextBtnGo, OnNextBtn, _guard);
        nextBtnGo?.SetActive(true);
        ResultFigures.Fill(GameObject, FightScene.Instance);
    }

    protected override void Update() => ResultButtons.Keys(_guard, OnNextBtn, OnCloseBtn);

    public void OnNextBtn()
    {
        if (_left) return;
        _left = true;
        GameData.Instance.levelDataEntity.LevelPass();
        ResultButtons.Goto(ResultButtons.FightScene);
    }

    public void OnCloseBtn()
    {
        if (_left) return;
        _left = true;
        Destroy(GameObject);
        GameData.Instance.levelDataEntity.LevelPass();
        ResultButtons.Goto(ResultButtons.HubScene);
    }

    // The game closed on the win screen keeps the win, as the base button would: the stars are stored already,
    // and without this the next level would stay locked behind a level shown as won.
    protected override void OnApplicationQuit()
    {
        if (_left) return;
        _left = true;
        GameData.Instance.levelDataEntity.LevelPass();
    }
}

/// <summary>
/// The lose screen: Retry (or Enter) plays the same level again; Revive does too, after a rewarded video; Base (or
/// Escape) goes back to the base. A revive starts the level afresh: nothing of the lost battle carries over.
/// </summary>
public class LoseUI : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/LoseUI";
    public const string CloseBtnName = "CloseBtn", RelifeBtnName = "RelifeBtn", HomeBtnName = "HomeBtn";
    public const string RelifeVideo = "Relife";

    public GameObject? closeBtnGo;
    public GameObject? RelifeBtn;
    public GameObject? homeBtnGo;

    bool _left;
    ResultClickGuard? _guard;

    protected override void Awake()
    {
        closeBtnGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, CloseBtnName);
        RelifeBtn ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, RelifeBtnName);
        homeBtnGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, HomeBtnName);
        _guard = ResultClickGuard.AddTo(GameObject);
    }

    protected override void Start()
    {
        ResultButtons.Wire(closeBtnGo, OnCloseBtn, _guard);
        ResultButtons.Wire(RelifeBtn, OnRelifeBtn, _guard);
        ResultButtons.Wire(homeBtnGo, OnHomeBtn, _guard);
        ResultFigures.Fill(GameObject, FightScene.Instance);
    }

    protected override void Update() => ResultButtons.Keys(_guard, OnCloseBtn, OnHomeBtn);

    public void OnCloseBtn()
    {
        if (_left) return;
        _left = true;
        Destroy(GameObject);
        ResultButtons.Goto(ResultButtons.FightScene);
    }

    public void OnHomeBtn()
    {
        if (_left) return;
        _left = true;
        Destroy(GameObject);
        ResultButtons.Goto(ResultButtons.HubScene);
    }

    public void OnRelifeBtn()
    {
        if (_left) return;
        GameManager.Instance!.WatchVideo(() =>
        {
            if (_left) return;
            _left = true;
            ResultButtons.Goto(ResultButtons.FightScene);
        }, RelifeVideo);
    }
}

/// <summary>
/// Keeps a result screen from being pressed by accident: for its first half second (real time) nothing on it
/// answers, nor does the release of a press that began before it appeared (a deploy click held through the end).
/// </summary>
public sealed class ResultClickGuard : MonoBehaviour
{
    public const float Delay = 0.5f;

    float _shownAt;
    bool _pressBefore;

    public static ResultClickGuard AddTo(GameObject screen)
    {
        ResultClickGuard guard = screen.AddComponent<ResultClickGuard>();
        guard._shownAt = Time.RealtimeSinceStartup;
        guard._pressBefore = Input.GetMouseButton(0) || Input.TouchCount > 0 || Input.AnyKey;
        return guard;
    }

    /// <summary>Whether a click or key now counts.</summary>
    public bool Accepts => !_pressBefore && Time.RealtimeSinceStartup - _shownAt >= Delay;

    // Pointer releases are handled before Update: the release of the early press is refused, then forgotten here.
    protected override void Update()
    {
        if (_pressBefore && !Input.GetMouseButton(0) && Input.TouchCount == 0 && !Input.AnyKey) _pressBefore = false;
    }
}

/// <summary>The figures of the battle on its result screen: stars, times, enemies, energy, supplies, fighters per kind.</summary>
public static class ResultFigures
{
    public const string StarsName = "Stars", SummaryName = "Summary", KindsName = "Kinds";

    static string L(string id) => GameUtils.GetLocalizeString(id);

    public static void Fill(GameObject screen, FightScene? battle)
    {
        if (battle is null) return;
        BattleFigures f = battle.Figures;
        if (GameUtils.FindSceneObjectByNameInAllChildren(screen, StarsName) is { } stars)
            for (int i = 0; i < stars.Transform.ChildCount; i++)
                stars.Transform.GetChild(i).Find(StarInfoItem.OnName)?.GameObject.SetActive(i < f.Stars);
        if (GameUtils.FindComponent<Text>(screen, SummaryName) is { } summary) summary.Content = Summary(battle);
        if (GameUtils.FindComponent<Text>(screen, KindsName) is { } kinds) kinds.Content = Kinds(battle);
    }

    static string Line(string id, object value) => string.Format(CultureInfo.InvariantCulture, L(id), value);

    public static string Summary(FightScene battle)
    {
        BattleFigures f = battle.Figures;
        float? best = GameData.Instance.levelDataEntity.BestTime(battle.CurLevel);
        var sb = new StringBuilder();
        sb.AppendLine(Line("@Result_Time", HomeUI.FormatSeconds(battle.BattleTime)));
        sb.AppendLine(best is float b ? Line(f.NewBest ? "@Result_NewBest" : "@Result_Best", HomeUI.FormatSeconds(b)) : Line("@Result_Best", "–"));
        sb.AppendLine(Line("@Result_Enemies", f.EnemiesDestroyed));
        sb.AppendLine(Line("@Result_Energy", FightUI.RoundText(battle.EnergySpent)));
        sb.AppendLine(Line("@Result_Supplies", battle.Tally.SuppliesTaken));
        sb.Append(Line("@Result_Stars", f.Stars));
        return sb.ToString();
    }

    /// <summary>"Rifleman: 12 deployed, 2 lost", one line per kind, under the totals.</summary>
    public static string Kinds(FightScene battle)
    {
        BattleTally t = battle.Tally;
        var sb = new StringBuilder();
        sb.Append(string.Format(CultureInfo.InvariantCulture, L("@Result_Fighters"), t.DeployedByKind.Values.Sum(), t.LostByKind.Values.Sum()));
        foreach (KeyValuePair<string, int> kv in t.DeployedByKind)
            sb.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, L("@Result_Kind"), KindName(kv.Key), kv.Value, t.LostByKind.GetValueOrDefault(kv.Key)));
        return sb.ToString();
    }

    /// <summary>A kind's name in the player's language (the unit texts are named by the player's model).</summary>
    static string KindName(string kind) => L("@Unit_Human_" + kind);
}

/// <summary>What the result screens share: guarded buttons and keys, and the way to the next scene.</summary>
static class ResultButtons
{
    public const string FightScene = "FightScene", HubScene = "GameScene", LoadingScene = "LoadingScene";

    public static void Wire(GameObject? go, Action click, ResultClickGuard? guard)
    {
        if (go is not null) GameUtils.AddMissingComponent<CustomButton>(go).onClick += () => { if (guard is null || guard.Accepts) click(); };
    }

    /// <summary>Enter takes the screen's main way on, Escape the way to the base.</summary>
    public static void Keys(ResultClickGuard? guard, Action enter, Action escape)
    {
        if (guard is { Accepts: false } || MenuUI.Busy) return;
        if (Input.GetKeyDown(KeyCode.Return)) enter();
        else if (Input.GetKeyDown(KeyCode.Escape)) escape();
    }

    public static void Goto(string scene) => App.LoadingScene.GotoScene(scene, LoadingScene);
}
