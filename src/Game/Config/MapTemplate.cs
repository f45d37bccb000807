namespace Hivefront.Game.Config;

/// <summary>A map (level): the n-th row is level n.</summary>
public sealed class MapTemplate : TemplateBase<MapTemplate>
{
    public string EnemyBaseId = "";
    public string EventList = "";

    protected override void ReadCells(string[] cells)
    {
        EnemyBaseId = cells[1];
        EventList = cells[2];
    }
}
