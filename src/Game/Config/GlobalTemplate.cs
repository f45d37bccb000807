namespace Hivefront.Game.Config;

/// <summary>A global parameter; the format of <c>param</c> depends on the key.</summary>
public sealed class GlobalTemplate : TemplateBase<GlobalTemplate>
{
    public string param = "";

    protected override void ReadCells(string[] cells)
    {
        param = cells[1];
    }
}
