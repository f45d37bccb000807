using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Core;
using Hivefront.Game.App;
using Hivefront.Game.Combat;
using Hivefront.Game.Content;
using Hivefront.Game.Content.Combat;
using Hivefront.Game.Util;

namespace Hivefront.Desktop;

/// <summary>
/// A development scene for the combat look (`--scene Arsenal`): every combat effect on a grid, spawned from the
/// pool again and again, with the buff auras standing.
/// </summary>
public static class ArsenalScene
{
    public const string Name = "Arsenal";

    public static void Register() => SceneManager.Register(Name, Build);

    static void Build(Scene scene)
    {
        EasyObjectManager.AddTo(new GameObject("EasyObjectSystem"));
        new GameObject("GravityModifier").AddComponent<GravityModifier>();
        new GameObject(DynamicItemRoot.ObjectName).AddComponent<DynamicItemRoot>();
        BattleStage.BuildCameraAndLight(new Vector3(0f, 13f, -15f), new Vector3(0f, 0f, 4f));
        BattleStage.BuildGround(34f, 40f);
        new GameObject("Gallery").AddComponent<EffectGallery>();
    }

    /// <summary>Lays the effects out in rows and fires each one again when its life is over.</summary>
    sealed class EffectGallery : MonoBehaviour
    {
        readonly List<(string Name, float Life, Vector3 At)> _cells = new();
        readonly List<float> _next = new();

        protected override void Start()
        {
            const int perRow = 8;
            IReadOnlyList<(string Name, float Life, Action<Transform> Build)> all = EffectPrefabs.All;
            for (int i = 0; i < all.Count; i++)
            {
                int row = i / perRow, col = i % perRow;
                var at = new Vector3(-10.5f + col * 3f, 0f, 14f - row * 3.4f);
                if (all[i].Name.StartsWith("muzzle", StringComparison.Ordinal) || all[i].Name.StartsWith("charge", StringComparison.Ordinal))
                    at.Y = 1.2f;
                _cells.Add((all[i].Name, all[i].Life, at));
                _next.Add(0f);
            }
        }

        protected override void Update()
        {
            for (int i = 0; i < _cells.Count; i++)
            {
                _next[i] -= Time.DeltaTime;
                if (_next[i] > 0f) continue;
                (string name, float life, Vector3 at) = _cells[i];
                // Auras stand for good; the rest fire again a moment after they end.
                _next[i] = life <= 0f ? float.PositiveInfinity : life + 0.4f;
                Quaternion facing = Transform.Euler(0f, -40f, 0f);
                GameUtils.InstantiateTemplateCheckPool(EffectPrefabs.Root + name, DynamicItemRoot.GetInstance()?.Transform, at, facing);
            }
        }
    }
}
