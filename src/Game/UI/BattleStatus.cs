using System.Globalization;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Battle;
using Hivefront.Game.Units;
using Hivefront.Game.Util;

namespace Hivefront.Game.UI;

/// <summary>
/// The battle's running story on the HUD: the clock, the wave line (current wave and the time to the next), both
/// bases' health with their numbers, a red flash at the screen's edges with a warning sound (at most every
/// <see cref="AlarmCooldown"/> seconds) while the player's base is hit, and a short notice with a sound when a
/// placement or a purchase is refused. It only reads the battle.
/// </summary>
public class BattleStatus : MonoBehaviour
{
    public const string AlarmSound = "2020", RefuseSound = "2021";
    public const float AlarmCooldown = 6f, FlashTime = 0.9f, NoticeTime = 1.6f, RefuseSoundGap = 0.35f;
    public const string WaveFirstId = "@HUD_WaveFirst", WaveNextId = "@HUD_WaveNext", WaveLastId = "@HUD_WaveLast";
    public const string AlarmId = "@HUD_BaseUnderAttack";
    public const string RefuseAreaId = "@HUD_RefuseArea", RefuseStockId = "@HUD_RefuseStock", RefuseEnergyId = "@HUD_RefuseEnergy";

    public Text? clockText, waveText;
    public Image? playerBaseFill, enemyBaseFill;
    public Text? playerBaseHpText, enemyBaseHpText;
    /// <summary>The edge flash and its words.</summary>
    public CanvasGroup? alarmFlash;
    public CanvasGroup? notice;
    public Text? noticeText;

    int _shownSecond = -1, _shownWave = -1, _shownNext = int.MinValue;
    int _shownPlayerHp = -1, _shownEnemyHp = -1;
    int _lastPlayerHp = -1;
    float _flashLeft, _noticeLeft;
    float _lastAlarm = float.NegativeInfinity, _lastRefuseSound = float.NegativeInfinity;

    /// <summary>Times the warning sounded and refusals shown, for the HUD's own checks.</summary>
    public int AlarmsSounded { get; private set; }
    public PlacementRefusal? LastRefusal { get; private set; }

    protected override void Start()
    {
        if (alarmFlash is not null) alarmFlash.Alpha = 0f;
        if (notice is not null) notice.Alpha = 0f;
    }

    protected override void Update()
    {
        FightScene? battle = FightScene.Instance;
        if (battle is null) return;
        float dt = Time.UnscaledDeltaTime;

        int second = (int)battle.BattleTime;
        if (second != _shownSecond && clockText is not null)
        {
            _shownSecond = second;
            clockText.Content = GameHelper.FormatTime(second);
        }
        if (battle.MapController is { } map)
        {
            ShowWave(map);
            ShowBase(map.playerBaseEnt, playerBaseFill, playerBaseHpText, ref _shownPlayerHp);
            ShowBase(map.enemyBaseEnt, enemyBaseFill, enemyBaseHpText, ref _shownEnemyHp);
            WatchPlayerBase(map.playerBaseEnt, battle);
        }

        if (_flashLeft > 0f)
        {
            _flashLeft -= dt;
            // A quick rise, then a slow fade: a pulse the eye catches at the edge of the view.
            float k = Math.Clamp(_flashLeft / FlashTime, 0f, 1f);
            if (alarmFlash is not null) alarmFlash.Alpha = k > 0.85f ? (1f - k) / 0.15f : k / 0.85f;
        }
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= dt;
            if (notice is not null) notice.Alpha = Math.Clamp(_noticeLeft / 0.3f, 0f, 1f);
        }
    }

    void ShowWave(MapController map)
    {
        (int current, int total, float nextIn) = map.WaveState();
        int next = nextIn < 0f ? -1 : (int)MathF.Ceiling(nextIn);
        if (waveText is null || (current == _shownWave && next == _shownNext)) return;
        _shownWave = current;
        _shownNext = next;
        string format = GameUtils.GetLocalizeString(current == 0 ? WaveFirstId : next < 0 ? WaveLastId : WaveNextId);
        waveText.Content = string.Format(CultureInfo.InvariantCulture, format, current, total, next);
    }

    static void ShowBase(UnitEntity? unit, Image? fill, Text? number, ref int shown)
    {
        HpSystem? hp = unit is not null && Exists(unit) ? unit.hpSystem : null;
        int now = hp?.curHp ?? 0;
        if (now == shown) return;
        shown = now;
        if (fill is not null) fill.FillAmount = hp is null || hp.maxHp <= 0 ? 0f : (float)now / hp.maxHp;
        if (number is not null) number.Content = now.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The player's base lost hit points since the last frame: flash, and sound the warning unless it just did.</summary>
    void WatchPlayerBase(UnitEntity? home, FightScene battle)
    {
        int hp = home is not null && Exists(home) && home.hpSystem is { } h ? h.curHp : 0;
        bool hit = _lastPlayerHp >= 0 && hp < _lastPlayerHp && battle.Outcome is null;
        _lastPlayerHp = hp;
        if (!hit) return;
        _flashLeft = FlashTime;
        float now = battle.BattleTime;
        if (now - _lastAlarm < AlarmCooldown) return;
        _lastAlarm = now;
        AlarmsSounded++;
        SampleSound2D.PlayEffect(AlarmSound);
    }

    /// <summary>Says why nothing was placed (or bought), with a sound that does not stutter under quick taps.</summary>
    public void ShowRefusal(PlacementRefusal why, int amount = 0)
    {
        LastRefusal = why;
        string id = why switch { PlacementRefusal.OutsideArea => RefuseAreaId, PlacementRefusal.NoStock => RefuseStockId, _ => RefuseEnergyId };
        if (noticeText is not null)
            noticeText.Content = string.Format(CultureInfo.InvariantCulture, GameUtils.GetLocalizeString(id), amount);
        _noticeLeft = NoticeTime;
        if (notice is not null) notice.Alpha = 1f;
        float now = Time.RealtimeSinceStartup;
        if (now - _lastRefuseSound < RefuseSoundGap) return;
        _lastRefuseSound = now;
        SampleSound2D.PlayEffect(RefuseSound);
    }
}
