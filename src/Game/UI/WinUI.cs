using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Data;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// The win screen: either button records the level as won; Next goes on to the next battle, Close back to the base.
/// </summary>
public class WinUI : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/WinUI";
    public const string CloseBtnName = "CloseBtn", NextBtnName = "NextBtn";

    public GameObject? closeBtnGo;
    public GameObject? nextBtnGo;

    /// <summary>One press decides: a second one must not count the win again.</summary>
    bool _left;

    protected override void Awake()
    {
        closeBtnGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, CloseBtnName);
        nextBtnGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, NextBtnName);
    }

    protected override void Start()
    {
        ResultButtons.Wire(closeBtnGo, OnCloseBtn);
        ResultButtons.Wire(nextBtnGo, OnNextBtn);
        nextBtnGo?.SetActive(true);
    }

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
}

/// <summary>
/// The lose screen: Close plays the same level again; Revive does too, after a rewarded video. A revive starts the
/// level afresh: nothing of the lost battle carries over.
/// </summary>
public class LoseUI : MonoBehaviour
{
    public const string TemplatePath = "UI/Prefabs/LoseUI";
    public const string CloseBtnName = "CloseBtn", RelifeBtnName = "RelifeBtn";
    public const string RelifeVideo = "Relife";

    public GameObject? closeBtnGo;
    public GameObject? RelifeBtn;

    bool _left;

    protected override void Awake()
    {
        closeBtnGo ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, CloseBtnName);
        RelifeBtn ??= GameUtils.FindSceneObjectByNameInAllChildren(GameObject, RelifeBtnName);
    }

    protected override void Start()
    {
        ResultButtons.Wire(closeBtnGo, OnCloseBtn);
        ResultButtons.Wire(RelifeBtn, OnRelifeBtn);
    }

    public void OnCloseBtn()
    {
        if (_left) return;
        _left = true;
        Destroy(GameObject);
        ResultButtons.Goto(ResultButtons.FightScene);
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

/// <summary>What the result screens share: clickable buttons and the way to the next scene.</summary>
static class ResultButtons
{
    public const string FightScene = "FightScene", HubScene = "GameScene", LoadingScene = "LoadingScene";

    public static void Wire(GameObject? go, Action click)
    {
        if (go is not null) GameUtils.AddMissingComponent<CustomButton>(go).onClick += click;
    }

    public static void Goto(string scene) => App.LoadingScene.GotoScene(scene, LoadingScene);
}
