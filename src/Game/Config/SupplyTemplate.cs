/*
 * Turns a row of cells, by position, into one supply, leaving its list columns as unsplit text.
 */
namespace Hivefront.Game.Config;

/// <summary>A supply: a unit card or a tower, with the unit of each star.</summary>
public sealed class SupplyTemplate : TemplateBase<SupplyTemplate>
{
    public int Type;
    public int ClassType;
    /// <summary>
    /// A ";"-list with at least MaxStars unit keys, one per star.
    /// </summary>
    public string LinkUnit = "";
    /// <summary>
    /// May be empty; ";" parts the stars and "," the buffs of one star.
    /// </summary>
    public string LinkBuff = "";
    public string BuffTarget = "";
    public int MaxStars;
    public int Weight;
    public int ShowSupplyTimes;
    public int MaxChoose;
    public int MaxShow;
    public string Name = "";
    public string Info = "";

    protected override void ReadCells(string[] cells)
    {
        Type = ReadInt(cells[1]);
        ClassType = ReadInt(cells[2]);
        LinkUnit = cells[3];
        LinkBuff = cells[4];
        BuffTarget = cells[5];
        MaxStars = ReadInt(cells[6]);
        Weight = ReadInt(cells[7]);
        ShowSupplyTimes = ReadInt(cells[8]);
        MaxChoose = ReadInt(cells[9]);
        MaxShow = ReadInt(cells[10]);
        Name = cells[11];
        Info = cells[12];
    }
}
