/*
 * Turns a row of cells, by position, into the numbers and keys of one timed enemy wave.
 */
namespace Hivefront.Game.Config;

/// <summary>A map event: an enemy wave schedule between two seconds of the battle clock.</summary>
public sealed class MapEventTemplate : TemplateBase<MapEventTemplate>
{
    public int StartTime;
    public int EndTime;
    public int GroupCD;
    public string EnemyID = "";
    public int EnemyLevel;
    public int CreatNum;
    public float CreatCD;
    /// <summary>
    /// May be empty; a filled cell is a ";"-list, as TableCheck demands.
    /// </summary>
    public string CreatPoint = "";

    protected override void ReadCells(string[] cells)
    {
        StartTime = ReadInt(cells[1]);
        EndTime = ReadInt(cells[2]);
        GroupCD = ReadInt(cells[3]);
        EnemyID = cells[4];
        EnemyLevel = ReadInt(cells[5]);
        CreatNum = ReadInt(cells[6]);
        CreatCD = ReadFloat(cells[7]);
        CreatPoint = cells[8];
    }
}
