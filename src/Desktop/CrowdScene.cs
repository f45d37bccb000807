using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Navigation;
using Hivefront.Engine.Physics;
using Hivefront.Engine.UI;
using Hivefront.Game;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Content;
using Hivefront.Game.Content.UI;
using Hivefront.Game.UI;
using Hivefront.Game.Units;

namespace Hivefront.Desktop;

/// <summary>
/// A development scene for the window's speed (`--scene Crowd --units N`): N soldiers of both sides, mixed over a
/// lane 60 wide and 120 long that the camera sees whole, arriving over two and a half seconds and fighting on with
/// their real templates (agents, animated models, shots, bars and damage numbers). They cannot die, so the crowd
/// stays the same size however long it runs.
/// </summary>
public static class CrowdScene
{
    public const string Name = "Crowd";
    public const int DefaultUnits = 500;
    const float Width = 60f, Length = 120f;

    /// <summary>The crowd's size, from --units.</summary>
    public static int Units { get; set; } = DefaultUnits;

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        ConfigManager.Initialize();
        // The tables' rows are shared with the game manager, whose Awake runs once this scene is built.
        foreach (string id in Rows)
        {
            UnitTemplate row = UnitTemplate.Dic()[id];
            row.HP = "2000000000";
            row.SearchRange = 12f;
        }
        EasyObjectManager.AddTo(new GameObject("EasyObjectSystem"));
        BattleStage.BuildCameraAndLight(new Vector3(0f, 62f, -92f), new Vector3(0f, 0f, 4f));
        new GameObject(DynamicItemRoot.ObjectName).AddComponent<DynamicItemRoot>();
        Canvas canvas = CanvasFactory.Create("Canvas", 0);
        CanvasFactory.CreateStretched("HUDUI", canvas.Transform);
        UiPrefabs.CreateHudText(canvas.Transform, FightDamageFontType.Art);
        GameObject ground = BattleStage.BuildGround(Width + 20f, Length + 20f);
        ground.Transform.Position = Vector3.Zero;
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(Width + 20f, 1f, Length + 20f);
        box.Center = new Vector3(0f, -0.5f, 0f);
        NavMeshSurface surface = ground.AddComponent<NavMeshSurface>();
        surface.Size = new Vector3(Width + 4f, 10f, Length + 4f);
        surface.CellSize = 0.5f;
        surface.BuildNavMesh();
        GameManager.Instance!.ChangeGameState(GameState.Playing);
        new GameObject("Crowd").AddComponent<CrowdArrival>().Count = Units;
    }

    static readonly string[] Rows = { "13011", "23020" };

    /// <summary>Places the crowd over its first two and a half seconds, as a battle's fighters arrive.</summary>
    sealed class CrowdArrival : MonoBehaviour
    {
        const float ArrivalSeconds = 2.5f;
        public int Count;
        int _placed;
        float _time;

        protected override void Update()
        {
            _time += Time.DeltaTime;
            int due = Math.Min(Count, (int)MathF.Ceiling(Count * Math.Min(1f, _time / ArrivalSeconds)));
            if (_placed >= due) return;
            GameManager gm = GameManager.Instance!;
            Prefab blue = Resources.Load<Prefab>("Entities/Prefabs/" + gm.dict_unitTemplate[Rows[0]].Asset)!;
            Prefab red = Resources.Load<Prefab>("Entities/Prefabs/" + gm.dict_unitTemplate[Rows[1]].Asset)!;
            Transform root = DynamicItemRoot.GetInstance()!.Transform;
            Random random = GameRandom.Source;
            for (; _placed < due; _placed++)
            {
                bool isBlue = _placed % 2 == 0;
                var at = new Vector3((float)(random.NextDouble() - 0.5) * Width, 0f, (float)(random.NextDouble() - 0.5) * Length);
                GameObject go = EasyObjectSystem.Pool!.Instantiate(isBlue ? blue : red, at, Quaternion.Identity)!;
                go.Transform.SetParent(root, true);
                go.GetComponent<UnitEntity>()!.InitUnit(isBlue ? Rows[0] : Rows[1], isBlue ? UnitCamp.Blue : UnitCamp.Red, 1);
            }
            if (_placed >= Count) SleepUpdate();
        }
    }
}
