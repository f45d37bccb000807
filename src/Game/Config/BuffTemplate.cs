/*
 * Holds one buff row, filled by column position, with Type, Target and Life converted to numbers
 * and the other columns kept as text.
 */
namespace Hivefront.Game.Config;

/// <summary>A buff: a timed component on a unit, or a change of the deployment area.</summary>
public sealed class BuffTemplate : TemplateBase<BuffTemplate>
{
    public string ReplaceRule = "";
    public int Type;
    public string ReplacePriority = "";
    public string BuffTags = "";
    public string EffectID = "";
    public string BuffAction = "";
    public int Target;
    public float Life;
    public string BuffArgs1 = "";
    public string BuffArgs2 = "";
    public string BuffArgs3 = "";
    public string BuffArgs4 = "";

    /// <summary>
    /// The highest index is 12, so a row of fewer than 13 cells throws before BuffArgs4 is set;
    /// empty trailing arguments still need their cells.
    /// </summary>
    protected override void ReadCells(string[] cells)
    {
        ReplaceRule = cells[1];
        Type = ReadInt(cells[2]);
        ReplacePriority = cells[3];
        BuffTags = cells[4];
        EffectID = cells[5];
        BuffAction = cells[6];
        Target = ReadInt(cells[7]);
        Life = ReadFloat(cells[8]);
        BuffArgs1 = cells[9];
        BuffArgs2 = cells[10];
        BuffArgs3 = cells[11];
        BuffArgs4 = cells[12];
    }
}
