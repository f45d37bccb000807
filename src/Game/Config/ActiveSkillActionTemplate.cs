namespace Hivefront.Game.Config;

/// <summary>A skill action: what a skill does when it fires (a bullet, a buff, a shield).</summary>
public sealed class ActiveSkillActionTemplate : TemplateBase<ActiveSkillActionTemplate>
{
    public string TriggerTime = "";
    public bool LoadSkillTarget;
    public string BulletId = "";
    public string Muzzle = "";
    public string ActionSFX = "";
    public string SkillAction = "";
    public string ActionArgs1 = "";
    public string ActionArgs2 = "";
    public string ActionArgs3 = "";
    public string ActionArgs4 = "";

    EnumCell<SkillActionTriggerTime>? _trigger;
    EnumCell<SkillActionType>? _action;

    /// <summary>When a normal attack strikes (<see cref="TriggerTime"/>); null when the cell names no member.</summary>
    public SkillActionTriggerTime? Trigger => EnumCell<SkillActionTriggerTime>.Read(TriggerTime, ref _trigger);

    /// <summary>What the action does (<see cref="SkillAction"/>); null when the cell names no member.</summary>
    public SkillActionType? Action => EnumCell<SkillActionType>.Read(SkillAction, ref _action);

    protected override void ReadCells(string[] cells)
    {
        TriggerTime = cells[1];
        LoadSkillTarget = ReadBool(cells[2]);
        BulletId = cells[3];
        Muzzle = cells[4];
        ActionSFX = cells[5];
        SkillAction = cells[6];
        ActionArgs1 = cells[7];
        ActionArgs2 = cells[8];
        ActionArgs3 = cells[9];
        ActionArgs4 = cells[10];
        _ = Trigger;
        _ = Action;
    }
}
