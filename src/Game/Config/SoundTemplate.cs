namespace Hivefront.Game.Config;

/// <summary>A sound: the clip a sound key plays and how.</summary>
public sealed class SoundTemplate : TemplateBase<SoundTemplate>
{
    public string ClipPath = "";
    public float Delay;
    public float volume;
    public bool IsLoop;

    protected override void ReadCells(string[] cells)
    {
        ClipPath = cells[1];
        Delay = ReadFloat(cells[2]);
        volume = ReadFloat(cells[3]);
        IsLoop = ReadBool(cells[4]);
    }
}
