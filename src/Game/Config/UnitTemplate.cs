/*
 * Holds one row of the unit table, filled by the inherited lookups: the first one after a new text
 * parses it, setting each row's key before calling ReadCells.
 */
namespace Hivefront.Game.Config;

/// <summary>A unit: a base, a tower or a fighter of either side.</summary>
public sealed class UnitTemplate : TemplateBase<UnitTemplate>
{
    /// <summary>
    /// Number of a UnitType member, so a cell of 2 means Tower.
    /// </summary>
    public int Type;
    public int Stars;
    /// <summary>
    /// Stays as the cell's text, since the schema types this column String; parsing the table does
    /// not check its content.
    /// </summary>
    public string HP = "";
    public string Attack = "";
    public float SearchRange;
    public string TargetTeams = "";
    public string ExceptTags = "";
    public string ActiveSkill = "";
    public float MoveSpeed;
    public int MoveType;
    public float Ceiling;
    public string Tags = "";
    public int CostCrystal;
    public int MaxStock;
    public float RecoveryTime;
    public string Icon = "";
    public string Asset = "";
    public string DeadEffect = "";
    public float DeadEffectShowTime;
    public string DeathSFX = "";
    public bool ShowHP;

    /// <summary>
    /// Indexes follow the column order of TableSchema.Unit, so a column inserted there shifts every
    /// later index here. Serialize has already rejected rows under 22 cells, which keeps cells[21]
    /// in range.
    /// </summary>
    protected override void ReadCells(string[] cells)
    {
        Type = ReadInt(cells[1]);
        Stars = ReadInt(cells[2]);
        HP = cells[3];
        Attack = cells[4];
        SearchRange = ReadFloat(cells[5]);
        TargetTeams = cells[6];
        ExceptTags = cells[7];
        ActiveSkill = cells[8];
        MoveSpeed = ReadFloat(cells[9]);
        MoveType = ReadInt(cells[10]);
        Ceiling = ReadFloat(cells[11]);
        Tags = cells[12];
        CostCrystal = ReadInt(cells[13]);
        MaxStock = ReadInt(cells[14]);
        RecoveryTime = ReadFloat(cells[15]);
        Icon = cells[16];
        Asset = cells[17];
        DeadEffect = cells[18];
        DeadEffectShowTime = ReadFloat(cells[19]);
        DeathSFX = cells[20];
        ShowHP = ReadBool(cells[21]);
    }
}
