/*
 * Supplies the behaviour tree with a target. OnStart copies range, enemy tag and excepted tags
 * from the unit's row and camp; each OnUpdate then scans the finder's list for that tag and writes
 * the result, null included, to the shared variable.
 */
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.BehaviourTrees;
using Hivefront.Engine.Core;
using Hivefront.Game.App;

namespace Hivefront.Game.Units;

/// <summary>
/// Finds the nearest enemy within the unit's search range and shares it as the target. Unlike the unit's own
/// search it measures in 3D and counts bases as ordinary targets.
/// </summary>
public sealed class WithInSightConditional : AIConditional
{
    public SharedGameObject target = new() { Name = "target" };
    public float _searchRange;
    public string _searchObjectTag = "";
    public string[] _searchExceptLogicTags = Array.Empty<string>();
    public float _minTargetDis = float.MaxValue;

    public override void OnStart()
    {
        if (unitEntity?.unitTem is not { } row) return;
        _searchRange = row.SearchRange;
        UnitCamp camp = unitEntity.unitIdentity?.camp ?? UnitCamp.Other;
        // A camp other than Red or Blue leaves the tag as it was; while it is still empty, Nearest
        // finds nothing.
        if (camp == UnitCamp.Red) _searchObjectTag = UnitEntity.BlueTeamTag;
        else if (camp == UnitCamp.Blue) _searchObjectTag = UnitEntity.RedTeamTag;
        _searchExceptLogicTags = row.ExceptTags.Split(';', StringSplitOptions.RemoveEmptyEntries);
    }

    public override TaskResult OnUpdate()
    {
        target.Value = Nearest();
        return target.Value is null ? TaskResult.Failure : TaskResult.Success;
    }

    GameObject? Nearest()
    {
        // The range is the starting minimum, so one strict comparison tests both range and
        // nearness. With range 10 and enemies at 10, 7 and 7, the first is out of range and the
        // earlier 7 wins.
        _minTargetDis = _searchRange;
        if (_searchObjectTag.Length == 0 || EasyObjectSystem.Finder is not { } finder || !EngineObject.Exists(finder)) return null;
        GameObject? nearest = null;
        Vector3 own = transform.Position;
        foreach (GameObject go in finder.FindTargetTag(_searchObjectTag).Targets)
        {
            if (!EngineObject.Exists(go)) continue;
            if (go.GetComponent<UnitIdentity>() is { } id && id.checkHasTags(_searchExceptLogicTags)) continue;
            float d = Vector3.Distance(own, go.Transform.Position);
            if (d < _minTargetDis)
            {
                _minTargetDis = d;
                nearest = go;
            }
        }
        return nearest;
    }
}
