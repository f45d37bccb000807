/*
 * Each row copies its five language texts by position, and Localization.TextOf picks the field for
 * the current language; moving a column means changing its index here.
 */
namespace Hivefront.Game.Config;

/// <summary>A text in the five languages; keys begin with "@".</summary>
public sealed class LocalizationTemplate : TemplateBase<LocalizationTemplate>
{
    public string Chinese = "";
    public string ChineseTW = "";
    public string English = "";
    public string Japanese = "";
    public string Korean = "";

    protected override void ReadCells(string[] cells)
    {
        Chinese = cells[1];
        ChineseTW = cells[2];
        English = cells[3];
        Japanese = cells[4];
        Korean = cells[5];
    }
}
