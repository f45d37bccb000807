namespace Hivefront.Game.Config;

/// <summary>A map (level): the n-th row is level n.</summary>
public sealed class MapTemplate : TemplateBase<MapTemplate>
{
    public string EnemyBaseId = "";
    public string EventList = "";
    /// <summary>Seconds of battle time within which a win earns the time star.</summary>
    public float StarTime;

    protected override void ReadCells(string[] cells)
    {
        EnemyBaseId = cells[1];
        EventList = cells[2];
        StarTime = ReadFloat(cells[3]);
    }
}
