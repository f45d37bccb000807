/*
 * Runs a level's battle from Awake's object lookups through creation calls to a per-frame step.
 * Awake must come first, since the bases, towers and spawn points all hang on transforms it finds.
 * OnUpdate advances a whole-second clock, matches it against the registered map events and lets
 * CreateOneEnemy make the enemies through CreateUnit, the same method that deploys fighters.
 * Created fighters, enemies and towers go into per-side lists, and OnUnitEntityDead takes them out
 * again when they die. Fighter stock lives in GameData; this class keeps only the fractional
 * refill progress beside it.
 */
using System.Globalization;
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Config;
using Hivefront.Game.Data;
using Hivefront.Game.Units;
using Hivefront.Game.Util;

namespace Hivefront.Game.Battle;

/// <summary>
/// The root of a level object: finds the level's bases, build points, deployment area and spawn points, creates
/// both bases, every deployed fighter, enemy and tower, keeps the living units per side, runs the enemy wave
/// schedule, refills the fighter stocks and applies map buffs.
/// </summary>
public class MapController : MonoBehaviour
{
    public const string PlayerBaseName = "playerBase";
    public const string EnemyBaseName = "enemyBase";
    public const string BuildPointName = "BuildPoint";
    public const string CreateAreaName = "CreateArea";
    public const string BornPointsName = "BornPoints";
    /// <summary>The visible part of the deployment area, shown while a card is selected.</summary>
    public const string CreateAreaLookName = "Look";
    public const string UnitsPath = "Entities/Prefabs/";
    public const string CameraFrameName = "CameraFrame";
    public const string CameraLookName = "LookAt";
    public const string FighterAppearEffect = "Entities/Prefabs/Effects/ren_xb_chuxian";
    public const string BuildingAppearEffect = "Entities/Prefabs/Effects/ren_jz_chuxian";
    public const string TowerUpgradeEffect = "Entities/Prefabs/Effects/ren_jz_shengji";
    public const string EnemyAppearEffect = "Entities/Prefabs/Effects/chong_xb_chuxian";
    public const string PlayerPlacedSound = "2014";
    public const string EnemyPlacedSound = "2015";

    /// <summary>
    /// The two transforms are set in Awake, which throws if either is missing. The two entities
    /// stay null until CreatePlayerBase and CreateEnemyBase run, and remain null if the template
    /// row or its prefab can't be found.
    /// </summary>
    public Transform? playerBaseTrans { get; private set; }
    public Transform? enemyBaseTrans { get; private set; }
    public UnitEntity? playerBaseEnt { get; private set; }
    public UnitEntity? enemyBaseEnt { get; private set; }

    Transform? _playerBuildPointRoot, _enemyBornPointRoot;
    readonly List<MapEventTemplate> _list_mapEventTem = new();
    /// <summary>
    /// CreateOneEnemy reads this on every call instead of taking a parameter, so a repeating group
    /// that is still running follows whichever event OnUpdate set last.
    /// </summary>
    MapEventTemplate? _curMapEventTem;
    float _timer;
    int _eventCheckTime;
    /// <summary>
    /// One timer shared by all events: it grows only on frames that fall inside an event's window
    /// and goes back to zero only when a group starts, so time gathered in one event carries into
    /// the next.
    /// </summary>
    float _groupTimer;
    /// <summary>
    /// Enemies counted towards the current group, kept between calls of CreateOneEnemy; it returns
    /// to zero only when the event's CreatNum is reached.
    /// </summary>
    float _curCreateNum;
    /// <summary>
    /// True once an event's opening enemy has been made in the current clock second. Without it,
    /// each frame of that second would make another one.
    /// </summary>
    bool _createFirst;
    Transform? _duelPlayerCreateArea;
    float _duelPlayerCreateAreaSize;
    public List<PlayerBuildingPoint> list_playerTowerBuildPoint = new();
    /// <summary>
    /// Index of the next unused build point. It moves on only when a new tower is really built, not
    /// for an upgrade or a failed creation.
    /// </summary>
    int _playerTowerCreateIndex;
    readonly List<UnitEntity> _list_enemyEntity = new();
    readonly List<UnitEntity> _list_playerFighterEntity = new();
    readonly List<UnitEntity> _list_playerTowerEntity = new();
    /// <summary>
    /// Refill level per unit id, counted as stock plus a fraction: 3.4 means three whole units and
    /// 40% of the fourth. An id has no entry until its first fighter is placed, and OnUpdate
    /// refills only ids with an entry.
    /// </summary>
    readonly Dictionary<string, float> _playerUnitRecoveryNum = new(StringComparer.Ordinal);

    /// <summary>
    /// These properties hand out the live lists, not copies. A unit that dies or is created changes
    /// them at once, so a caller that may cause either while looping should loop over a copy.
    /// </summary>
    public IReadOnlyList<UnitEntity> EnemyEntities => _list_enemyEntity;
    public IReadOnlyList<UnitEntity> PlayerFighterEntities => _list_playerFighterEntity;
    public IReadOnlyList<UnitEntity> PlayerTowerEntities => _list_playerTowerEntity;
    public IReadOnlyList<MapEventTemplate> MapEvents => _list_mapEventTem;
    /// <summary>The wave clock in whole seconds.</summary>
    public int EventCheckTime => _eventCheckTime;
    /// <summary>The part of the wave clock's current second that has passed.</summary>
    public float WaveTimer => _timer;
    public float GroupTimer => _groupTimer;
    public float CreateAreaSize => _duelPlayerCreateAreaSize;
    public Transform? CreateArea => _duelPlayerCreateArea;
    public Transform? BornPointRoot => _enemyBornPointRoot;
    public float RecoveryOf(string unitId) => _playerUnitRecoveryNum.GetValueOrDefault(unitId);

    /// <summary>
    /// Where the wave schedule stands for the HUD: the waves begun so far (each map event is a wave), how many the
    /// level has, and the seconds until the next one begins (negative when none is left). Only reads the clock.
    /// </summary>
    public (int Current, int Total, float NextIn) WaveState()
    {
        // With the clock at 12, the timer at 0.25 and waves starting at 5, 12 and 20, two waves
        // have begun and the next is 7.75 seconds away.
        float now = _eventCheckTime + _timer;
        int begun = 0;
        float next = float.MaxValue;
        foreach (MapEventTemplate e in _list_mapEventTem)
        {
            if (e.StartTime <= _eventCheckTime) begun++;
            else next = MathF.Min(next, e.StartTime - now);
        }
        return (begun, _list_mapEventTem.Count, next == float.MaxValue ? -1f : next);
    }

    /// <summary>Raised for every unit this controller creates (fighters, enemies, towers), after its start.</summary>
    public event Action<UnitEntity>? UnitCreated;

    protected override void Awake()
    {
        playerBaseTrans = GameUtils.FindSceneObjectByName(GameObject, PlayerBaseName)?.Transform;
        enemyBaseTrans = GameUtils.FindSceneObjectByName(GameObject, EnemyBaseName)?.Transform;
        if (playerBaseTrans is null || enemyBaseTrans is null)
            throw new InvalidOperationException($"The level '{Name}' needs the objects '{PlayerBaseName}' and '{EnemyBaseName}'.");
        // Only the collider on the base object itself is disabled; colliders on its children are
        // left alone.
        Collider? own = playerBaseTrans.GameObject.GetComponent<Collider>();
        if (own is not null) own.Enabled = false;

        _playerBuildPointRoot = GameUtils.FindSceneObjectByName(playerBaseTrans.GameObject, BuildPointName)?.Transform;
        _enemyBornPointRoot = GameUtils.FindSceneObjectByName(enemyBaseTrans.GameObject, BornPointsName)?.Transform;
        _duelPlayerCreateArea = GameUtils.FindSceneObjectByName(playerBaseTrans.GameObject, CreateAreaName)?.Transform;
        if (_playerBuildPointRoot is null || _enemyBornPointRoot is null || _duelPlayerCreateArea is null)
            throw new InvalidOperationException($"The level '{Name}' needs '{BuildPointName}', '{BornPointsName}' and '{CreateAreaName}'.");
        // The order of the components in this list is the order in which new towers fill the
        // points.
        list_playerTowerBuildPoint = new List<PlayerBuildingPoint>(_playerBuildPointRoot.GameObject.GetComponentsInChildren<PlayerBuildingPoint>());

        // This has to follow the lookup of the area above, because ChangePlayerCreateArea scales
        // the transform only if it is already known. The range is 8 when the setting is absent or
        // unreadable.
        ChangePlayerCreateArea(GlobalFloat("CommandCenter_SummonRange", 8f));

        FrameCamera();

        // The level's walkable ground, now that every collider of the level has joined the scene.
        foreach (NavMeshSurface surface in GetComponentsInChildren<NavMeshSurface>()) surface.BuildNavMesh();
    }

    /// <summary>Puts the main camera where the level's "CameraFrame" says, looking at its "LookAt" point.</summary>
    void FrameCamera()
    {
        Transform? frame = GameUtils.FindSceneObjectByName(GameObject, CameraFrameName)?.Transform;
        Camera? cam = Camera.Main;
        if (frame is null || cam is null) return;
        // The position is set before LookAt because the direction to the look point depends on
        // where the camera stands. A level without the frame object keeps the camera as it is, and
        // one without the look point keeps its rotation.
        cam.Transform.Position = frame.Position;
        Transform? look = GameUtils.FindSceneObjectByName(frame.GameObject, CameraLookName)?.Transform;
        if (look is not null) cam.Transform.LookAt(look.Position);
    }

    /// <summary>
    /// The fallback covers three cases: no game manager yet, no such key, or text that is no
    /// number. Parsing uses the invariant culture, so "8.5" reads the same on a machine that writes
    /// decimals with a comma.
    /// </summary>
    static float GlobalFloat(string key, float fallback)
    {
        GameManager? gm = GameManager.Instance;
        return gm is not null && gm.dict_globalTemplateTemp.TryGetValue(key, out GlobalTemplate? row)
            && float.TryParse(row.param, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;
    }

    // ----- layout -----

    public void RegisterEvent(string eventParam)
    {
        // Takes ids separated by semicolons and skips unknown ones. Events are appended, so a
        // second call adds to the first, and an id given twice counts as two waves. The order
        // matters, as OnUpdate acts on the first event that matches.
        IReadOnlyDictionary<string, MapEventTemplate> events = GameManager.Instance!.dict_mapEventTemplate;
        foreach (string id in (eventParam ?? "").Split(';'))
            if (events.TryGetValue(id, out MapEventTemplate? e)) _list_mapEventTem.Add(e);
    }

    public void ChangePlayerCreateArea(float range)
    {
        // The size is stored even when there is no area object, so later percentage buffs still
        // have a base to grow from. Width and depth take the range; the height stays 0.1.
        _duelPlayerCreateAreaSize = range;
        if (_duelPlayerCreateArea is not null) _duelPlayerCreateArea.LocalScale = new Vector3(range, 0.1f, range);
    }

    /// <summary>Shows or hides the area's look; the touch volume stays, so a touch with no card selected still lands.</summary>
    public void ShowPlayerCreateArea(bool show)
    {
        GameObject? look = _duelPlayerCreateArea is null ? null : GameUtils.FindSceneObjectByName(_duelPlayerCreateArea.GameObject, CreateAreaLookName);
        look?.SetActive(show);
    }

    // ----- bases -----

    public void CreatePlayerBase(string baseId) => playerBaseEnt = CreateBase(baseId, playerBaseTrans!, UnitCamp.Blue);

    public void CreateEnemyBase(string baseId) => enemyBaseEnt = CreateBase(baseId, enemyBaseTrans!, UnitCamp.Red);

    /// <summary>
    /// Bases are made at level 1 under their own transform. They join none of the unit lists, get
    /// no death handler here and don't raise UnitCreated, so code that needs them must use the base
    /// properties.
    /// </summary>
    static UnitEntity? CreateBase(string baseId, Transform parent, UnitCamp camp)
    {
        if (!GameManager.Instance!.dict_unitTemplate.TryGetValue(baseId, out UnitTemplate? row)) return null;
        GameObject? go = GameUtils.InstantiateTemplate(UnitsPath + row.Asset, parent.GameObject);
        UnitEntity? unit = go?.GetComponent<UnitEntity>();
        unit?.InitUnit(baseId, camp, 1);
        return unit;
    }

    // ----- units -----

    public UnitEntity? CreateUnit(string unitId, UnitCamp camp, int level, Vector3 createPoint)
    {
        if (camp is not (UnitCamp.Blue or UnitCamp.Red)) return null;
        if (!GameManager.Instance!.dict_unitTemplate.TryGetValue(unitId, out UnitTemplate? row)) return null;
        Debug.Log("Create unit:" + row.Asset);
        // The row's Ceiling lifts the unit above the given point: a point at height 1 with a
        // Ceiling of 3 puts it at height 4.
        Vector3 at = new(createPoint.X, createPoint.Y + row.Ceiling, createPoint.Z);
        Transform? root = DynamicItemRoot.GetInstance()?.Transform;
        GameObject? go = GameUtils.InstantiateTemplateCheckPool(UnitsPath + row.Asset, root, at, Quaternion.Identity);
        UnitEntity? unit = go?.GetComponent<UnitEntity>();
        // Leaving here comes before any list, stock or sound is touched, so a creation that fails
        // costs the player no fighter.
        if (unit is null) return null;

        string effect;
        if (camp == UnitCamp.Blue)
        {
            unit.InitUnit(unitId, UnitCamp.Blue, level);
            _list_playerFighterEntity.Add(unit);
            SampleSound2D.PlayEffectAt(PlayerPlacedSound, unit.Transform.Position);
            if (row.Type == (int)UnitType.Fighter)
            {
                GameData data = GameData.Instance;
                // The stock is reduced before it is read back below, so refill progress starts
                // from what is left. The change event comes last, when both figures agree.
                data.CostFighter(unitId);
                // Whole units only: refill progress towards the next one starts again.
                _playerUnitRecoveryNum[unitId] = data.GetTempExistFighterNum(unitId);
                FighterNumChangeEvent.Trigger(unitId);
                effect = FighterAppearEffect;
            }
            else effect = BuildingAppearEffect;
        }
        else
        {
            unit.InitUnit(unitId, UnitCamp.Red, level);
            _list_enemyEntity.Add(unit);
            SampleSound2D.PlayEffectAt(EnemyPlacedSound, unit.Transform.Position);
            effect = EnemyAppearEffect;
        }
        GameUtils.InstantiateTemplateCheckPool(effect, root, unit.Transform.Position, unit.Transform.Rotation);
        // A pooled object may still carry this handler from an earlier use. Removing it first is
        // harmless when it is absent and keeps the unit at a single subscription.
        unit.onDead -= OnUnitEntityDead;
        unit.onDead += OnUnitEntityDead;
        UnitCreated?.Invoke(unit);
        return unit;
    }

    /// <summary>
    /// The unit's own identity and template decide which list it leaves, so both must still be set
    /// when onDead is raised. A unit without an identity is left in its list.
    /// </summary>
    void OnUnitEntityDead(UnitEntity unit)
    {
        UnitCamp? camp = unit.unitIdentity?.camp;
        if (camp == UnitCamp.Blue)
        {
            if (unit.unitTem?.Type == (int)UnitType.Tower) _list_playerTowerEntity.Remove(unit);
            else _list_playerFighterEntity.Remove(unit);
        }
        else if (camp == UnitCamp.Red) _list_enemyEntity.Remove(unit);
    }

    // ----- towers -----

    public UnitEntity? CreateTower(string unitId, string supplyId, int level)
    {
        if (_playerTowerCreateIndex >= list_playerTowerBuildPoint.Count) return null;
        if (!GameManager.Instance!.dict_unitTemplate.TryGetValue(unitId, out UnitTemplate? row)) return null;
        PlayerBuildingPoint point = list_playerTowerBuildPoint[_playerTowerCreateIndex];
        bool upgrade = false;
        // A point already held by the same supply means an upgrade: the old tower leaves the
        // living list, the point is cleaned, and the new tower takes its place. Otherwise the next
        // unused point chosen above stands.
        foreach (PlayerBuildingPoint p in list_playerTowerBuildPoint)
        {
            if (p.supplyId != supplyId) continue;
            if (p.towerEnt is not null) _list_playerTowerEntity.Remove(p.towerEnt);
            p.CleanTower();
            point = p;
            upgrade = true;
            break;
        }

        Transform pt = point.Transform;
        Transform? root = DynamicItemRoot.GetInstance()?.Transform;
        GameObject? go = GameUtils.InstantiateTemplateCheckPool(UnitsPath + row.Asset, pt, pt.Position, pt.Rotation);
        UnitEntity? tower = go?.GetComponent<UnitEntity>();
        if (tower is null) return null;
        // The tower is created at the build point's position and rotation, then moved under the
        // shared dynamic root, so it no longer hangs below the point in the hierarchy.
        tower.Transform.SetParent(root, true);
        point.RegisterTower(tower, supplyId);
        tower.InitUnit(unitId, UnitCamp.Blue, level);
        _list_playerTowerEntity.Add(tower);
        GameUtils.InstantiateTemplateCheckPool(upgrade ? TowerUpgradeEffect : BuildingAppearEffect, root, tower.Transform.Position, tower.Transform.Rotation);
        SampleSound2D.PlayEffectAt(PlayerPlacedSound, tower.Transform.Position);
        tower.onDead -= OnUnitEntityDead;
        tower.onDead += OnUnitEntityDead;
        // With supplies A and B, A builds on point 0 and the index becomes 1; upgrading A reuses
        // point 0 and leaves it at 1; B then builds on point 1.
        if (!upgrade) _playerTowerCreateIndex++;
        UnitCreated?.Invoke(tower);
        return tower;
    }

    // ----- map buffs -----

    public void AddMapBuff(string buffId, UnitEntity? caster)
    {
        if (!GameManager.Instance!.dict_buffTemplate.TryGetValue(buffId, out BuffTemplate? row)) return;
        // Enum.TryParse also accepts plain numbers, even ones with no matching member, so
        // IsDefined is needed to reject those.
        if (!Enum.TryParse(row.BuffAction, ignoreCase: false, out BuffAction action) || !Enum.IsDefined(action)) return;
        if (action == BuffAction.CreateRange)
        {
            float grow = float.TryParse(row.BuffArgs1, NumberStyles.Float, CultureInfo.InvariantCulture, out float g) ? g : 0f;
            // Growth is a percentage of the present size, so buffs compound: 20 takes a range of 8
            // to 9.6, and a second 20 takes it to 11.52. An unreadable argument counts as 0 and
            // changes nothing.
            ChangePlayerCreateArea(_duelPlayerCreateAreaSize * (1f + grow / 100f));
            return;
        }
        switch ((BuffTarget)row.Target)
        {
            case BuffTarget.Self:
                if (caster is not null) AttachBuff(row, action, caster, caster);
                break;
            case BuffTarget.PlayerAllFigher:
                // Loops over a copy, so a change to the living list while a buff starts can't
                // break the loop. Only fighters alive now receive the buff, each as its own
                // manager; those placed later get nothing from this call.
                foreach (UnitEntity unit in _list_playerFighterEntity.ToArray()) AttachBuff(row, action, unit, unit);
                break;
            case BuffTarget.PlayerBase:
                if (playerBaseEnt is not null) AttachBuff(row, action, playerBaseEnt, caster);
                break;
        }
    }

    /// <summary>Puts the buff component of the row's kind on <paramref name="carrier"/>, started for <paramref name="manager"/>.</summary>
    static void AttachBuff(BuffTemplate row, BuffAction action, UnitEntity carrier, UnitEntity? manager)
        => BuffBase.AddTo(carrier.GameObject, action)?.InitBuff(row.key, manager);

    // ----- frame step -----

    /// <summary>One frame of the wave schedule and of the stock refill; the battle controller calls it on Playing frames.</summary>
    public void OnUpdate()
    {
        float dt = Time.DeltaTime;
        _timer += dt;
        if (_timer >= 1f)
        {
            // The clock counts whole seconds and drops any overshoot. Clearing the flag here,
            // together with the step to a new second, lets the next event open.
            _timer = 0f;
            _eventCheckTime++;
            _createFirst = false;
        }

        int t = _eventCheckTime;
        // At most one event acts per frame, the first match in registration order. An event from 5
        // to 10 makes its opening enemy at second 5 and gathers group time during seconds 6 to 9,
        // since both bounds of the window are exclusive.
        for (int i = 0; i < _list_mapEventTem.Count; i++)
        {
            MapEventTemplate e = _list_mapEventTem[i];
            if (!_createFirst && t == e.StartTime)
            {
                _curMapEventTem = e;
                _createFirst = true;
                CreateOneEnemy();
                break;
            }
            if (e.StartTime < t && t < e.EndTime)
            {
                _curMapEventTem = e;
                _groupTimer += dt;
                if (_groupTimer >= e.GroupCD)
                {
                    _groupTimer = 0f;
                    // A group runs on the game clock by itself, through pauses and free-camera mode.
                    InvokeRepeating(nameof(CreateOneEnemy), 0f, e.CreatCD);
                }
                break;
            }
        }

        GameData data = GameData.Instance;
        IReadOnlyDictionary<string, UnitTemplate> units = GameManager.Instance!.dict_unitTemplate;
        List<string> ids = data.tempExistFighterIdList;
        for (int i = 0; i < ids.Count; i++)
        {
            string id = ids[i];
            if (!data.tempExistFighterNumDict.TryGetValue(id, out int num)) continue;
            // A full stock gathers no progress.
            if (!units.TryGetValue(id, out UnitTemplate? row) || num >= row.MaxStock) continue;
            if (!_playerUnitRecoveryNum.TryGetValue(id, out float recovered)) continue;
            // A MaxStock of 10 with a RecoveryTime of 5 gives 2 units per second. After a
            // placement that leaves 3, progress runs from 3 and reaches 4 half a second later,
            // when one unit is added. Progress isn't reset then, so the fraction counts towards
            // the fifth.
            recovered += row.MaxStock / row.RecoveryTime * dt;
            _playerUnitRecoveryNum[id] = recovered;
            if (recovered >= num + 1)
            {
                data.AddTempExistFighter(id, 1);
                FighterNumChangeEvent.Trigger(id);
            }
        }
    }

    /// <summary>One enemy of the current event at one of its spawn points; the group ends when it has made its number.</summary>
    void CreateOneEnemy()
    {
        MapEventTemplate? e = _curMapEventTem;
        if (e is null || _enemyBornPointRoot is null || _enemyBornPointRoot.ChildCount == 0) return;
        Transform? point;
        if (string.IsNullOrEmpty(e.CreatPoint))
        {
            point = _enemyBornPointRoot.GetChild(GameRandom.Range(_enemyBornPointRoot.ChildCount));
        }
        else
        {
            string[] names = e.CreatPoint.Split(';');
            // CreatPoint may name several points separated by semicolons, and one is drawn anew
            // for every enemy, so a group can be spread over them. An empty value draws from all
            // children of the spawn root instead.
            string name = names.Length == 1 ? names[0] : names[GameRandom.Range(names.Length)];
            point = GameUtils.FindSceneObjectByName(_enemyBornPointRoot.GameObject, name)?.Transform;
        }
        if (point is not null) CreateUnit(e.EnemyID, UnitCamp.Red, e.EnemyLevel, point.Position);
        // Counts attempts, not units, so a group still ends when a named point is missing. The
        // opening enemy counts too: with a CreatNum of 3 it makes the count 1, the first group
        // adds two before stopping, and later groups make three each.
        _curCreateNum++;
        if (_curCreateNum >= e.CreatNum)
        {
            _curCreateNum = 0f;
            // Stops the repeating call that OnUpdate started. The count is cleared along with it
            // so that the next group starts from zero.
            CancelInvoke(nameof(CreateOneEnemy));
        }
    }
}
