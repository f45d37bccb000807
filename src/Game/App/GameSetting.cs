using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;

namespace Hivefront.Game.App;

/// <summary>Per-build settings, a data resource at "GameSetting".</summary>
public class GameSetting : EngineObject
{
    public const string ResourcePath = "GameSetting";
    static readonly WorldLocal<GameSetting?> s_instance = new();

    /// <summary>Seconds of the deployment cool-down after a unit is placed.</summary>
    public float createFighterCDTime = 0.1f;
    /// <summary>Coins of a player with no stored coin value.</summary>
    public int initCoin = 100000;
    /// <summary>Development switch: rewarded videos are granted at once, without an advert.</summary>
    public bool testNoAds;

    public static GameSetting Instance => s_instance.Value ??= Resources.Load<GameSetting>(ResourcePath) ?? new GameSetting();
}
