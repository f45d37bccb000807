/*
 * Holds one bullet row, filled by column position, from which Shots.Make builds a damage object.
 */
namespace Hivefront.Game.Config;

/// <summary>A bullet: the damage object a normal attack makes and how it travels.</summary>
public sealed class BulletTemplate : TemplateBase<BulletTemplate>
{
    public string BulletType = "";
    public string BulletAsset = "";
    public string BulletGenPos = "";
    public string BulletPrepareEffect = "";
    public string BulletHitEffect = "";
    public string BulletOverEffect = "";
    public string BulletBoomSFX = "";
    /// <summary>
    /// Stays text because its meaning follows BulletType: "12" is a speed of 12 for Track but an
    /// arc height of 12 for PointParabola; unparsable text gives 0.
    /// </summary>
    public string BulletParam = "";
    public float LifeTime;

    protected override void ReadCells(string[] cells)
    {
        BulletType = cells[1];
        BulletAsset = cells[2];
        BulletGenPos = cells[3];
        BulletPrepareEffect = cells[4];
        BulletHitEffect = cells[5];
        BulletOverEffect = cells[6];
        BulletBoomSFX = cells[7];
        BulletParam = cells[8];
        LifeTime = ReadFloat(cells[9]);
    }
}
