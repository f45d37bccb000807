namespace Hivefront.Game.Config;

/// <summary>The type a cell is read as.</summary>
public enum CellType { String, Int, Float, Bool }

/// <summary>One column of a table: its name (the row class's field) and the type its cells are read as.</summary>
public readonly record struct ColumnDef(string Name, CellType Type);

/// <summary>A table: its row class name (also the resource path of its text) and its columns after the key.</summary>
public sealed class TableDef
{
    public TableDef(string name, params ColumnDef[] columns)
    {
        Name = name;
        Columns = columns;
    }

    public string Name { get; }

    /// <summary>Columns in cell order; cell 0 (the key) is not listed.</summary>
    public IReadOnlyList<ColumnDef> Columns { get; }

    /// <summary>Cells a row must hold at least: the key and one per column.</summary>
    public int CellCount => Columns.Count + 1;

    public int IndexOf(string column)
    {
        for (int i = 0; i < Columns.Count; i++)
            if (Columns[i].Name == column) return i + 1;
        return -1;
    }
}

/// <summary>
/// The columns of the eleven tables. Cell positions are binding (rows are matched to columns by position), so
/// this list, the row classes' fields and the table sources must agree; the build checks the sources against
/// it and a test checks the row classes.
/// </summary>
public static class TableSchema
{
    static ColumnDef S(string name) => new(name, CellType.String);
    static ColumnDef I(string name) => new(name, CellType.Int);
    static ColumnDef F(string name) => new(name, CellType.Float);
    static ColumnDef B(string name) => new(name, CellType.Bool);

    public static readonly TableDef ActiveSkillAction = new("ActiveSkillActionTemplate",
        S("TriggerTime"), B("LoadSkillTarget"), S("BulletId"), S("Muzzle"), S("ActionSFX"), S("SkillAction"),
        S("ActionArgs1"), S("ActionArgs2"), S("ActionArgs3"), S("ActionArgs4"));

    public static readonly TableDef ActiveSkill = new("ActiveSkillTemplate",
        S("ActiontList"), B("CasterIsTarget"), S("RangeType"), S("Range"), S("TargetRule"), I("TargetCount"),
        S("ExceptTags"), I("Priority"), S("Anim"), F("FrontTime"), F("AnimTime"), F("CD"), S("SFX"),
        B("FaceToTarget"), B("FaceLockY"), B("EndReturnFace"));

    public static readonly TableDef Buff = new("BuffTemplate",
        S("ReplaceRule"), I("Type"), S("ReplacePriority"), S("BuffTags"), S("EffectID"), S("BuffAction"), I("Target"),
        F("Life"), S("BuffArgs1"), S("BuffArgs2"), S("BuffArgs3"), S("BuffArgs4"));

    public static readonly TableDef Bullet = new("BulletTemplate",
        S("BulletType"), S("BulletAsset"), S("BulletGenPos"), S("BulletPrepareEffect"), S("BulletHitEffect"),
        S("BulletOverEffect"), S("BulletBoomSFX"), S("BulletParam"), F("LifeTime"));

    public static readonly TableDef Global = new("GlobalTemplate", S("param"));

    public static readonly TableDef Localization = new("LocalizationTemplate",
        S("Chinese"), S("ChineseTW"), S("English"), S("Japanese"), S("Korean"));

    public static readonly TableDef MapEvent = new("MapEventTemplate",
        I("StartTime"), I("EndTime"), I("GroupCD"), S("EnemyID"), I("EnemyLevel"), I("CreatNum"), F("CreatCD"),
        S("CreatPoint"));

    public static readonly TableDef Map = new("MapTemplate", S("EnemyBaseId"), S("EventList"), F("StarTime"));

    public static readonly TableDef Sound = new("SoundTemplate", S("ClipPath"), F("Delay"), F("volume"), B("IsLoop"));

    public static readonly TableDef Supply = new("SupplyTemplate",
        I("Type"), I("ClassType"), S("LinkUnit"), S("LinkBuff"), S("BuffTarget"), I("MaxStars"), I("Weight"),
        I("ShowSupplyTimes"), I("MaxChoose"), I("MaxShow"), S("Name"), S("Info"));

    public static readonly TableDef Unit = new("UnitTemplate",
        I("Type"), I("Stars"), S("HP"), S("Attack"), F("SearchRange"), S("TargetTeams"), S("ExceptTags"),
        S("ActiveSkill"), F("MoveSpeed"), I("MoveType"), F("Ceiling"), S("Tags"), I("CostCrystal"), I("MaxStock"),
        F("RecoveryTime"), S("Icon"), S("Asset"), S("DeadEffect"), F("DeadEffectShowTime"), S("DeathSFX"),
        B("ShowHP"));

    /// <summary>All tables, in the order the loader hands out their texts.</summary>
    public static readonly IReadOnlyList<TableDef> All =
    [
        ActiveSkillAction, ActiveSkill, Buff, Bullet, Global, Localization, MapEvent, Map, Sound, Supply, Unit,
    ];

    public static TableDef? Find(string name)
    {
        foreach (TableDef t in All)
            if (t.Name == name) return t;
        return null;
    }
}
