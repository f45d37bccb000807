using Hivefront.Engine.Core;
using Hivefront.Game.Units;

namespace Hivefront.Game.Battle;

/// <summary>A tower build point: the supply whose tower stands here (kept after the tower dies) and the tower.</summary>
public class PlayerBuildingPoint : MonoBehaviour
{
    public string? supplyId { get; private set; }
    public UnitEntity? towerEnt { get; private set; }

    public void RegisterTower(UnitEntity towerEntity, string fromSupplyId)
    {
        supplyId = fromSupplyId;
        towerEnt = towerEntity;
        towerEntity.onDead += OnTowerDead;
    }

    void OnTowerDead(UnitEntity unit)
    {
        unit.onDead -= OnTowerDead;
        if (towerEnt == unit) towerEnt = null;
    }

    /// <summary>Removes the tower without a death announcement (an upgrade replaces it).</summary>
    public void CleanTower()
    {
        if (towerEnt is null) return;
        towerEnt.onDead -= OnTowerDead;
        Destroy(towerEnt.GameObject);
        towerEnt = null;
    }
}
