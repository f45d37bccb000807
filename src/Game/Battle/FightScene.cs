using System.Globalization;
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Engine.Tweening;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Data;
using Hivefront.Game.Units;
using Hivefront.Game.Util;

namespace Hivefront.Game.Battle;

/// <summary>
/// Runs one battle: builds the level and both bases, opens the HUD, gives the starting supply, fills the energy,
/// turns a touch on the deployment area into a fighter, drives the map controller, sells and applies supplies,
/// and ends the battle one second after the enemy base falls (a win) or 3.5 s after the player's (a loss).
/// </summary>
public class FightScene : MonoBehaviour
{
    public const string PlayerBaseId = "11010";
    public const string LevelPath = "Levels/Level";
    public const string FightUIPath = "UI/Prefabs/FightUI";
    public const string ChooseSkillUIPath = "UI/Prefabs/ChooseSkillUI";
    public const string WinUIPath = "UI/Prefabs/WinUI";
    public const string LoseUIPath = "UI/Prefabs/LoseUI";
    public const string CanvasName = "Canvas";
    public const string CreateAreaTag = "CreateArea";
    public const float TouchRayLength = 100f;
    public const string MusicKey = "1002";
    public const string WinSound = "2007";
    public const string LoseSound = "2006";
    public const float WinDelay = 1f;
    public const float LoseDelay = 3.5f;
    /// <summary>Fighters land on a grid this many cells to the unit: a click gives the same place whatever the view.</summary>
    public const float PlacementCells = 32f;

    // Kept per world: a battle of a world that was dropped must not pass for the running one.
    static readonly WorldLocal<FightScene?> s_instance = new();
    public static FightScene? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>Set for development: above 0 it overrides the level number.</summary>
    public int testMapLevel;

    Vector3 _lastCreatePoint;
    MapTemplate? _curMapTemplate;
    float _curEnergy;
    float _collectOnceTime;
    float _collectOnceNum;
    float _collectMaxNum;
    float _collectSpd;
    int _curLevel;
    int _supplyCostEnergy;
    IFightHud? _fightUI;
    MapController? _mapController;
    float _createCDPercent;

    // Battle figures for the result line and the HUD.
    float _battleTime;
    int _deployed;
    int _lost;
    float _energySpent;
    bool _started;

    public float CurEnergy => _curEnergy;
    public float MaxEnergy => _collectMaxNum;
    public float CollectSpeed => _collectSpd;
    public int SupplyCost => _supplyCostEnergy;
    public int CurLevel => _curLevel;
    public MapTemplate? CurMapTemplate => _curMapTemplate;
    public MapController? MapController => _mapController;
    public IFightHud? FightUI => _fightUI;
    public float CreateCDPercent => _createCDPercent;
    public Vector3 LastCreatePoint => _lastCreatePoint;
    /// <summary>Seconds of game time since the battle started.</summary>
    public float BattleTime => _battleTime;
    public int Deployed => _deployed;
    public int Lost => _lost;
    public float EnergySpent => _energySpent;
    /// <summary>The player's side of the battle by unit kind, energy by use and supplies taken.</summary>
    public BattleTally Tally { get; } = new();
    /// <summary>What the result screen shows beside the tally: enemies destroyed and the stars.</summary>
    public BattleFigures Figures { get; } = new();
    /// <summary>Null while the battle runs; true or false once it has ended.</summary>
    public bool? Outcome { get; private set; }

    /// <summary>True once the battle is under way (its map, bases and first unit are set up).</summary>
    public bool Started => _started;

    static readonly WorldLocal<Action<FightScene, bool>?> s_battleEnded = new();

    /// <summary>Raised once when a battle of this world ends, with true for a win.</summary>
    public static event Action<FightScene, bool>? BattleEnded
    {
        add => s_battleEnded.Value += value;
        remove => s_battleEnded.Value -= value;
    }

    protected override void Awake()
    {
        Instance = this;
        GameManager.Instance!.freeCameraMode = false;
        // A new battle is heard again (its music is the scene's: see SceneMusic).
        SampleSound2D.CombatSilenced = false;
    }

    protected override void Start()
    {
        InitMap();
        GameObject? canvas = GameObject.Find(CanvasName);
        GameObject? hud = Resources.Load<Prefab>(FightUIPath) is null ? null : GameUtils.InstantiateTemplate(FightUIPath, canvas);
        _fightUI = hud?.GetComponent<IFightHud>() ?? new HeadlessFightHud();
        // With a HUD to pick cards from, the picked unit's footprint and reach follow the pointer.
        if (hud is not null) new GameObject("PlacementPreview").AddComponent<PlacementPreview>();
        _fightUI.OnSupplyClick += OnSupplyClick;
        GameStart();
        GetOneSupplyEvent.Register(GetOneSupply);
        // A replayed battle's player is its recording: its commands are made where the built-in player made them.
        if (Replay.ReplayPlayer.Current is not null) GameObject.AddComponent<Replay.ReplayCommands>();
        else if (BattleLaunch.Autoplay is { } plan) GameObject.AddComponent<AutoPlayer>().Plan = AutoplayPlans.Create(plan);
    }

    // After every Update (a pause or the battle's end this frame included), so the next drawn frame runs as fast as the battle now asks.
    protected override void LateUpdate() => Time.FramesPerDraw = BattleSpeed.FramesFor(this);

    protected override void OnDestroy()
    {
        Time.FramesPerDraw = 1;
        GetOneSupplyEvent.UnRegister(GetOneSupply);
        if (Instance == this) Instance = null;
    }

    void InitMap()
    {
        GameManager gm = GameManager.Instance!;
        // A launch into a chosen level plays it once as the player's current level, so the result screen names it,
        // the win counts it and "Next", "Retry" and the base go on from there rather than back to it for ever.
        if (BattleLaunch.Level > 0)
        {
            GameData.Instance.levelDataEntity.currentLevel = BattleLaunch.Level;
            BattleLaunch.Level = 0;
        }
        _curLevel = testMapLevel > 0 ? testMapLevel : GameData.Instance.levelDataEntity.currentLevel;
        if (_curLevel < 1 || _curLevel > gm.list_mapTemplate.Count)
            throw new InvalidOperationException($"There is no map for level {_curLevel} (the game has {gm.list_mapTemplate.Count}).");
        _curMapTemplate = gm.list_mapTemplate[_curLevel - 1];
        GameObject level = GameUtils.InstantiateTemplate(LevelPath + _curLevel.ToString(CultureInfo.InvariantCulture), GameObject)
            ?? throw new InvalidOperationException($"There is no level resource '{LevelPath}{_curLevel}'.");
        _mapController = level.GetComponent<MapController>() ?? throw new InvalidOperationException($"'{LevelPath}{_curLevel}' has no map controller.");
        _mapController.RegisterEvent(_curMapTemplate.EventList);
        _mapController.CreateEnemyBase(_curMapTemplate.EnemyBaseId);
        if (_mapController.enemyBaseEnt is not null) _mapController.enemyBaseEnt.onDead += OnEnemyBaseDestroy;
        _mapController.CreatePlayerBase(PlayerBaseId);
        if (_mapController.playerBaseEnt is not null) _mapController.playerBaseEnt.onDead += OnPlayerBaseDestroy;
        _mapController.UnitCreated += OnUnitCreated;
        gm.mapController = _mapController;
    }

    void OnUnitCreated(UnitEntity unit)
    {
        if (unit.unitIdentity?.camp == UnitCamp.Red && unit != _mapController?.enemyBaseEnt)
        {
            unit.onDead -= CountKill;
            unit.onDead += CountKill;
        }
        if (unit.unitIdentity?.camp != UnitCamp.Blue) return;
        if (unit.unitTem is { } row && !unit.IsBase) Tally.Deployed(row);
        unit.onDead -= CountLoss;
        unit.onDead += CountLoss;
    }

    void CountLoss(UnitEntity unit)
    {
        if (Outcome is not null || unit.unitIdentity?.camp != UnitCamp.Blue) return;
        _lost++;
        if (unit.unitTem is { } row) Tally.Lost(row);
    }

    void CountKill(UnitEntity unit)
    {
        if (Outcome is null) Figures.EnemiesDestroyed++;
    }

    public void GameStart()
    {
        GameData.Instance.InitTempData();
        CheckBaseCollectLevel();
        if (GameManager.Instance!.dict_globalTemplateTemp.TryGetValue("PlayerBaseUnit", out GlobalTemplate? start)) GetOneSupply(start.param);
        GameManager.Instance.ChangeGameState(GameState.Playing);
        _started = true;
    }

    /// <summary>Sets rate, cap and next price from the collect level and empties the energy.</summary>
    public void CheckBaseCollectLevel()
    {
        int level = GameData.Instance.tempCurBaseCollectLevel;
        _curEnergy = 0f;
        _collectOnceTime = GlobalFloat("Battle_GetCrystalCD", 0, 1f);
        _collectOnceNum = GlobalFloat("Battle_GetCrystalNum", level, 0f);
        _collectMaxNum = GlobalFloat("Battle_MaxCrystal", level, 0f);
        _collectSpd = _collectOnceTime > 0f ? _collectOnceNum / _collectOnceTime : 0f;
        _supplyCostEnergy = (int)GlobalFloat("Battle_SupplyUpgradeCost", level, 0f);
        _fightUI?.RefreshSupplyCost(_supplyCostEnergy);
    }

    /// <summary>
    /// Entry <paramref name="index"/> (from 0, decimals allowed) of a ";"-list of the global table. Past the end of the
    /// list the last entry holds: purchases beyond the lists keep the last rate, cap and price.
    /// </summary>
    static float GlobalFloat(string key, int index, float fallback)
    {
        if (!GameManager.Instance!.dict_globalTemplateTemp.TryGetValue(key, out GlobalTemplate? row)) return fallback;
        string[] parts = row.param.Split(';');
        string cell = parts[Math.Clamp(index, 0, parts.Length - 1)];
        return float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }

    protected override void Update()
    {
        GameManager gm = GameManager.Instance!;
        if (gm.curGameState != GameState.Playing || gm.freeCameraMode) return;
        float dt = Time.DeltaTime;
        _battleTime += dt;

        _curEnergy += _collectSpd * dt;
        if (_curEnergy > _collectMaxNum) _curEnergy = _collectMaxNum;
        _fightUI?.RefreshEnergyProgress(_curEnergy, _collectMaxNum);

        TryDeploy();

        if (BattleLaunch.Development && Input.GetKeyDown(KeyCode.F7)) GameEnd(true);
        _mapController?.OnUpdate();
    }

    void TryDeploy()
    {
        if (!PointerHeld(out Vector2 at, out bool pressed) || GameHelper.IsPointerOverUIObject()) return;
        Camera? cam = Camera.Main;
        if (cam is null) return;
        // A new touch with a card in hand is told why it placed nothing; a held one is not told again.
        pressed &= !string.IsNullOrEmpty(_fightUI?.selectUnitId);
        Ray ray = cam.ScreenPointToRay(at);
        if (!Physics.Raycast(ray, out RaycastHit hit, TouchRayLength, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            || hit.Collider is null || !hit.Collider.CompareTag(CreateAreaTag))
        {
            if (pressed) _fightUI?.RefusePlacement(PlacementRefusal.OutsideArea, 0);
            return;
        }
        if (_createCDPercent > 0f) return;
        Vector3 point = SnapToPlacementGrid(hit.Point);
        if (Vector3.DistanceSquared(point, _lastCreatePoint) < 1e-10f) return;
        _lastCreatePoint = point;
        string unitId = _fightUI?.selectUnitId ?? "";
        if (!GameManager.Instance!.dict_unitTemplate.TryGetValue(unitId, out UnitTemplate? row)) return;
        if (GameData.Instance.GetTempExistFighterNum(unitId) <= 0)
        {
            if (pressed) _fightUI?.RefusePlacement(PlacementRefusal.NoStock, 0);
            return;
        }
        if (_curEnergy < row.CostCrystal)
        {
            if (pressed) _fightUI?.RefusePlacement(PlacementRefusal.NoEnergy, (int)MathF.Ceiling(row.CostCrystal - _curEnergy));
            return;
        }
        _curEnergy -= row.CostCrystal;
        _energySpent += row.CostCrystal;
        Tally.EnergyOnUnits += row.CostCrystal;
        CheckCreatePlayerFighter(unitId, UnitCamp.Blue, 1, point);
    }

    /// <summary>
    /// The nearest grid point: a ray through the same spot from another camera lands a rounding error away, and
    /// the grid takes that error out, so the framing of the view never moves a fighter.
    /// </summary>
    public static Vector3 SnapToPlacementGrid(Vector3 p)
        => new(MathF.Round(p.X * PlacementCells) / PlacementCells, MathF.Round(p.Y * PlacementCells) / PlacementCells,
            MathF.Round(p.Z * PlacementCells) / PlacementCells);

    // The primary pointer: the first touch (the mouse counts as one while no finger is down).
    static bool PointerHeld(out Vector2 at, out bool pressed)
    {
        if (Input.TouchCount > 0)
        {
            Touch t = Input.GetTouch(0);
            at = t.Position;
            pressed = t.Phase == TouchPhase.Began;
            return t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
        at = Input.MousePosition;
        pressed = Input.GetMouseButtonDown(0);
        return Input.GetMouseButton(0);
    }

    void CheckCreatePlayerFighter(string unitId, UnitCamp camp, int level, Vector3 createPoint)
    {
        _createCDPercent = 1f;
        Tween.To(() => _createCDPercent, v => _createCDPercent = v, 0f, GameSetting.Instance.createFighterCDTime).SetEase(Ease.Linear).SetTarget(this);
        if (_mapController?.CreateUnit(unitId, camp, level, createPoint) is not null) _deployed++;
    }

    /// <summary>The supply button: pays the price, pauses and opens the offer; closing it raises the collect level.</summary>
    public void OnSupplyClick()
    {
        if (Outcome is not null || _curEnergy < _supplyCostEnergy) return;
        // Without the offer screen there would be nothing to close: the purchase is not made at all.
        if (Resources.Load<Prefab>(ChooseSkillUIPath) is null)
        {
            Debug.LogWarning($"No supply offer at '{ChooseSkillUIPath}': the purchase is not made.");
            return;
        }
        _curEnergy -= _supplyCostEnergy;
        _energySpent += _supplyCostEnergy;
        Tally.EnergyOnSupplies += _supplyCostEnergy;
        _fightUI?.RefreshEnergyProgress(_curEnergy, _collectMaxNum);
        GameManager gm = GameManager.Instance!;
        gm.PauseGame();
        GameObject? offer = GameUtils.InstantiateTemplate(ChooseSkillUIPath, GameObject.Find(CanvasName));
        ISupplyOffer? closed = offer?.GetComponent<ISupplyOffer>();
        void OnClosed()
        {
            gm.ResumeGame();
            GameData.Instance.tempCurBaseCollectLevel++;
            CheckBaseCollectLevel();
        }
        if (closed is not null) closed.onCloseClick += OnClosed;
        else OnClosed();
    }

    /// <summary>Applies one supply taken: a card (new or upgraded) or a tower with its map buffs, by the supply's star.</summary>
    public void GetOneSupply(string supplyId)
    {
        GameManager gm = GameManager.Instance!;
        if (!gm.dict_supplyTemplate.TryGetValue(supplyId, out SupplyTemplate? row)) return;
        GameData data = GameData.Instance;
        int n = data.GetTempSupplyTimes(supplyId);
        if (n >= row.MaxStars) n = row.MaxStars - 1;
        string[] links = row.LinkUnit.Split(';');
        if (n < 0 || n >= links.Length) return;
        string unitId = links[n];
        switch ((SupplyType)row.Type)
        {
            case SupplyType.Building:
                UnitEntity? tower = _mapController?.CreateTower(unitId, supplyId, 1);
                if (!string.IsNullOrEmpty(row.LinkBuff))
                {
                    string[] perStar = row.LinkBuff.Split(';');
                    // With every build point taken there is no tower: its buffs go with it (none is applied).
                    if (tower is not null && n < perStar.Length)
                        foreach (string buffId in perStar[n].Split(',')) _mapController!.AddMapBuff(buffId, tower);
                }
                break;
            case SupplyType.Fighter:
                _fightUI?.ObtainNewUnitFighter(unitId, row.key);
                break;
        }
        if (_started) Tally.SuppliesTaken++;
        if (n == 0) data.AddTempSupplyClassTypeTimes(row.ClassType);
        data.AddTempSupplyTimes(supplyId);
    }

    /// <summary>Stars (a win; the base above half its hit points; a win within the map's time) and the level's bests.</summary>
    void RecordFigures(bool isWin)
    {
        HpSystem? hp = _mapController?.playerBaseEnt?.hpSystem;
        Figures.BaseAboveHalf = hp is not null && hp.curHp * 2 > hp.maxHp;
        Figures.Stars = !isWin ? 0 : 1 + (Figures.BaseAboveHalf ? 1 : 0) + (_curMapTemplate is { } map && _battleTime <= map.StarTime ? 1 : 0);
        LevelDataEntity record = GameData.Instance.levelDataEntity;
        Figures.NewBest = isWin && (record.BestTime(_curLevel) is not float best || _battleTime < best);
        record.RecordResult(_curLevel, isWin, Figures.Stars, _battleTime);
        record.SaveData();
    }

    void OnEnemyBaseDestroy(UnitEntity unit) => GameUtils.DelayDoThings(() => GameEnd(true), WinDelay);

    void OnPlayerBaseDestroy(UnitEntity unit) => GameUtils.DelayDoThings(() => GameEnd(false), LoseDelay);

    void GameEnd(bool isWin)
    {
        GameManager gm = GameManager.Instance!;
        if (gm.curGameState == GameState.End || !_started) return;
        gm.ChangeGameState(GameState.End);
        Outcome = isWin;
        RecordFigures(isWin);
        // The result is heard over a silenced fight: the fighters left may shoot on, but not aloud.
        SampleSound2D.SilenceCombat();
        SampleSound2D.PlaySting(isWin ? WinSound : LoseSound);
        string screen = isWin ? WinUIPath : LoseUIPath;
        if (Resources.Load<Prefab>(screen) is not null) GameUtils.InstantiateTemplate(screen, GameObject.Find(CanvasName));
        s_battleEnded.Value?.Invoke(this, isWin);
    }
}
