namespace Hivefront.Game.Config;

/// <summary>A skill: its actions, range test, target rule, animation timing and cooldown.</summary>
public sealed class ActiveSkillTemplate : TemplateBase<ActiveSkillTemplate>
{
    public string ActiontList = "";
    public bool CasterIsTarget;
    public string RangeType = "";
    public string Range = "";
    public string TargetRule = "";
    public int TargetCount;
    public string ExceptTags = "";
    public int Priority;
    public string Anim = "";
    public float FrontTime;
    public float AnimTime;
    public float CD;
    public string SFX = "";
    public bool FaceToTarget;
    public bool FaceLockY;
    public bool EndReturnFace;

    EnumCell<RangeType>? _rangeKind;
    EnumCell<SearchRule>? _rule;

    /// <summary>The range test (<see cref="RangeType"/>): an empty cell is the full range; null when it names no member.</summary>
    public RangeType? RangeKind => EnumCell<RangeType>.Read(RangeType, ref _rangeKind, Config.RangeType.FullRange);

    /// <summary>Which targets the skill takes (<see cref="TargetRule"/>); null when the cell names no member.</summary>
    public SearchRule? Rule => EnumCell<SearchRule>.Read(TargetRule, ref _rule);

    protected override void ReadCells(string[] cells)
    {
        ActiontList = cells[1];
        CasterIsTarget = ReadBool(cells[2]);
        RangeType = cells[3];
        Range = cells[4];
        TargetRule = cells[5];
        TargetCount = ReadInt(cells[6]);
        ExceptTags = cells[7];
        Priority = ReadInt(cells[8]);
        Anim = cells[9];
        FrontTime = ReadFloat(cells[10]);
        AnimTime = ReadFloat(cells[11]);
        CD = ReadFloat(cells[12]);
        SFX = cells[13];
        FaceToTarget = ReadBool(cells[14]);
        FaceLockY = ReadBool(cells[15]);
        EndReturnFace = ReadBool(cells[16]);
        _ = RangeKind;
        _ = Rule;
    }
}
