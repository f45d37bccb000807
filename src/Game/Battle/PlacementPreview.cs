using System.Globalization;
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Input;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;
using Hivefront.Game.App;
using Hivefront.Game.Config;
using Hivefront.Game.Content.Art;
using Hivefront.Game.Data;
using Hivefront.Game.Util;
using Color = Hivefront.Engine.Core.Color;

namespace Hivefront.Game.Battle;

/// <summary>
/// With a card in hand, the selected unit's footprint and attack range follow the pointer over the ground: green
/// where a touch would place it (inside the deployment area, with stock and energy), red where it would not. Only
/// reads the battle and casts rays; it has no collider, so nothing it shows can be hit or change a fight.
/// </summary>
public class PlacementPreview : MonoBehaviour
{
    public static readonly Color Allowed = new(0.25f, 1f, 0.45f, 0.9f), Refused = new(1f, 0.25f, 0.2f, 0.9f);
    public static readonly Color AllowedFill = new(0.25f, 1f, 0.45f, 0.28f), RefusedFill = new(1f, 0.25f, 0.2f, 0.28f);

    Transform? _footprint, _range;
    Material? _footLine, _footFill, _rangeLine;
    string _shownUnit = "";
    float _footRadius = 0.5f, _attackRange;

    /// <summary>Shown this frame, and whether the spot under the pointer would take the unit.</summary>
    public bool Visible { get; private set; }
    public bool PlaceAllowed { get; private set; }

    protected override void Awake()
    {
        _footLine = new Material(Allowed) { Unlit = true, Name = "PreviewFootprint" };
        _footFill = new Material(AllowedFill) { Unlit = true, Name = "PreviewFootprintFill" };
        _rangeLine = new Material(Allowed) { Unlit = true, Name = "PreviewRange" };
        _footprint = Part("Footprint", 0.84f, 1f, _footLine, _footFill);
        _range = Part("Range", 0.97f, 1f, _rangeLine, null);
        Show(false);
    }

    /// <summary>A flat ring of radius 1 (scaled to size), with a faint disc inside when <paramref name="fill"/> is given.</summary>
    Transform Part(string name, float inner, float outer, Material line, Material? fill)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var b = new MeshBuilder();
        b.Ring(0f, inner, outer, Color.White, segments: 56);
        go.AddComponent<MeshFilter>().Mesh = b.ToMesh("preview-" + name);
        go.AddComponent<MeshRenderer>().SharedMaterial = line;
        if (fill is not null)
        {
            var disc = new GameObject(name + "Fill");
            disc.Transform.SetParent(go.Transform, false);
            var d = new MeshBuilder();
            d.Ring(-0.001f, 0f, inner, Color.White, segments: 56);
            disc.AddComponent<MeshFilter>().Mesh = d.ToMesh("preview-" + name + "-fill");
            disc.AddComponent<MeshRenderer>().SharedMaterial = fill;
        }
        return go.Transform;
    }

    protected override void LateUpdate()
    {
        FightScene? battle = FightScene.Instance;
        GameManager? gm = GameManager.Instance;
        string unitId = battle?.FightUI?.selectUnitId ?? "";
        Camera? cam = Camera.Main;
        if (battle is null || gm is null || cam is null || unitId.Length == 0 || gm.curGameState != GameState.Playing
            || gm.freeCameraMode || battle.Outcome is not null || GameHelper.IsPointerOverUIObject()
            || !gm.dict_unitTemplate.TryGetValue(unitId, out UnitTemplate? row))
        {
            Show(false);
            return;
        }
        Ray ray = cam.ScreenPointToRay(Input.MousePosition);
        bool onArea = false;
        Vector3 at;
        if (Physics.Raycast(ray, out RaycastHit hit, FightScene.TouchRayLength, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore) && hit.Collider is not null)
        {
            at = hit.Point;
            onArea = hit.Collider.CompareTag(FightScene.CreateAreaTag);
        }
        else if (ray.Direction.Y < -1e-4f)
        {
            // Over bare ground the ray meets the ground plane.
            at = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
        }
        else
        {
            Show(false);
            return;
        }
        if (unitId != _shownUnit) Measure(unitId, row);

        PlaceAllowed = onArea && GameData.Instance.GetTempExistFighterNum(unitId) > 0 && battle.CurEnergy >= row.CostCrystal;
        Color line = PlaceAllowed ? Allowed : Refused;
        _footLine!.Color = line;
        _rangeLine!.Color = line;
        _footFill!.Color = PlaceAllowed ? AllowedFill : RefusedFill;
        Transform.Position = new Vector3(at.X, MathF.Max(at.Y, 0f) + 0.04f, at.Z);
        _footprint!.LocalScale = new Vector3(_footRadius, 1f, _footRadius);
        _range!.LocalScale = new Vector3(_attackRange, 1f, _attackRange);
        _range.GameObject.SetActive(_attackRange > _footRadius);
        Show(true);
    }

    /// <summary>The unit's footprint (its model's radius) and attack range (its longest skill reach, else its sight).</summary>
    void Measure(string unitId, UnitTemplate row)
    {
        _shownUnit = unitId;
        _footRadius = UnitModels.RadiusOf(row.Asset);
        float reach = 0f;
        foreach (string id in row.ActiveSkill.Split(';', StringSplitOptions.RemoveEmptyEntries))
            if (ActiveSkillTemplate.Dic().TryGetValue(id, out ActiveSkillTemplate? skill)
                && float.TryParse(skill.Range.Split(';')[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float r))
                reach = MathF.Max(reach, r);
        _attackRange = reach > 0f ? reach : row.SearchRange;
    }

    public float FootprintRadius => _footRadius;
    public float AttackRange => _attackRange;

    void Show(bool show)
    {
        Visible = show;
        if (_footprint is not null && _footprint.GameObject.ActiveSelf != show) _footprint.GameObject.SetActive(show);
        if (_range is not null && !show && _range.GameObject.ActiveSelf) _range.GameObject.SetActive(false);
    }
}
