/*
 * Checks the start-up and simple services of TavikApplicationImp: its object's name and scene, the
 * remote switches, the stored vibration setting, interstitials and parameter flattening. Tests
 * open a GameWorld first and then add the component through MakeFacade. Start-up results are read
 * straight afterwards with no frame stepped, so whatever start-up reads, such as the remote file,
 * has to be in place before MakeFacade runs.
 */
using Hivefront.Engine.Core;
using Hivefront.Engine.Services;
using Hivefront.Game.Platform;

namespace Hivefront.Game.Tests.Platform;

public class FacadeTests
{
    static TavikApplicationImp MakeFacade() => new GameObject("facade").AddComponent<TavikApplicationImp>();

    [Fact]
    public void StartUpNamesTheObjectKeepsItAndReadsDefaultsWhenNothingIsStored()
    {
        using var world = new GameWorld();
        TavikApplicationImp app = MakeFacade();
        Assert.Equal("__tavikapplication__", app.GameObject.Name);
        Assert.Same(app.GameObject, GameObject.Find("__tavikapplication__"));
        Assert.Equal(SceneManager.DontDestroyOnLoadSceneName, app.GameObject.Scene!.Name);
        Assert.True(app.isInitFinish);
        Assert.False(app.CanShowBannerRemote);
        Assert.True(app.CanAdsByRemote);
        Assert.True(app.IsIncentivizedAdAvailable());
    }

    /// <summary>
    /// The number 1 counts as true, and a key that is left out keeps its default, so the second row
    /// still has ads on. "[1, 2]" is valid JSON but not an object, and is reported like broken
    /// text.
    /// </summary>
    [Theory]
    [InlineData("{\"EnableBanner\": true, \"CanAdsByRemote\": false}", true, false, false)]
    [InlineData("{\"EnableBanner\": 1}", true, true, false)]
    [InlineData("{not json", false, true, true)]
    [InlineData("[1, 2]", false, true, true)]
    public void RemoteSwitchesComeFromTheLocalFileAndADamagedFileGivesDefaults(string json, bool banner, bool ads, bool reported)
    {
        using var world = new GameWorld();
        world.WriteRemote(json);
        TavikApplicationImp app = MakeFacade();
        Assert.Equal(banner, app.CanShowBannerRemote);
        Assert.Equal(ads, app.CanAdsByRemote);
        Assert.Equal(ads, app.IsIncentivizedAdAvailable());
        Assert.Equal(reported ? 1 : 0, world.Log.Count(l => l.Type == LogType.Warning && l.Text.Contains("remote.json")));
        // Reading again after a reload must not log a second complaint about the same file.
        RemoteSettings.Reload();
        _ = RemoteSettings.GetBool("EnableBanner");
        Assert.True(world.Log.Count(l => l.Text.Contains("remote.json")) <= 1);
    }

    [Fact]
    public void VibrationSwitchIsReadOnceAndStored()
    {
        using var world = new GameWorld();
        // Static, so it outlives the component; -1 makes the next CanTapticImpact read the setting
        // afresh, which gives true here.
        TavikApplication.tapticImapct = -1;
        TavikApplicationImp app = MakeFacade();
        Assert.True(app.CanTapticImpact());
        app.ChangeTapticImpact(false);
        Assert.False(app.CanTapticImpact());
        // The fallback is 1, so a 0 can come only from a stored value.
        Assert.Equal(0, Hivefront.Engine.Storage.PlayerPrefs.GetInt("is_vibrate_on", 1));
        TavikApplication.tapticImapct = -1;
    }

    [Fact]
    public void InterstitialCompletesBeforeItReturnsAndFlatteningKeepsOrder()
    {
        using var world = new GameWorld();
        TavikApplicationImp app = MakeFacade();
        bool done = false;
        app.ShowInterstitialAd(() => done = true);
        Assert.True(done);
        Assert.Equal("k,1", TavikApplicationAndroidImp.FlattenParameters(new Dictionary<string, object?> { ["k"] = 1 }));
        Assert.Equal("a,x,b,2.5", TavikApplicationAndroidImp.FlattenParameters(new Dictionary<string, object?> { ["a"] = "x", ["b"] = 2.5 }));
        Assert.Equal("", TavikApplicationAndroidImp.FlattenParameters(new Dictionary<string, object?>()));
    }
}
