using Hivefront.Game.Config;

namespace Hivefront.Game.Tests.Config;

/// <summary>Cells that name an enumeration member: read exactly by name as the row is parsed, read again when the text changes.</summary>
public sealed class EnumCellTests : TableTestBase
{
    [Theory]
    [InlineData("Circle", RangeType.Circle)]
    [InlineData("Ring", RangeType.Ring)]
    [InlineData("FullRange", RangeType.FullRange)]
    [InlineData("", RangeType.FullRange)]
    // Only the exact name: no other letter case, no number, no spaces, no list of names.
    [InlineData("circle", null)]
    [InlineData("0", null)]
    [InlineData(" Circle", null)]
    [InlineData("Circle,Ring", null)]
    public void A_skills_range_type_is_the_member_its_cell_names(string cell, RangeType? expected)
    {
        string[] cells = ["s", "a", "False", cell, "7", "Nearest", "1", "", "1", "t_attack", "0.1", "0.5", "1", "", "True", "False", "False"];
        ActiveSkillTemplate.SetSerializeCsv(Text(cells));
        ActiveSkillTemplate row = ActiveSkillTemplate.Tem("s")!;
        Assert.Equal(expected, row.RangeKind);
        Assert.Equal(cell, row.RangeType);
        Assert.Equal(SearchRule.Nearest, row.Rule);
    }

    [Fact]
    public void A_row_whose_text_changes_reads_the_new_member_and_leaves_the_shipped_row_alone()
    {
        BulletTemplate shipped = BulletTemplate.Tem("130101")!;
        Assert.Equal(BulletType.Track, shipped.Kind);
        BulletTemplate own = BulletTemplate.Own("130101");
        own.BulletType = nameof(BulletType.Laser);
        Assert.Equal(BulletType.Laser, own.Kind);
        own.BulletType = "Lazer";
        Assert.Null(own.Kind);
        Assert.Equal(BulletType.Track, shipped.Kind);

        // A row made in code (as tests make theirs) reads its cells on first look.
        var action = new ActiveSkillActionTemplate { SkillAction = "AddShield", TriggerTime = "OnFrontTimeEnd" };
        Assert.Equal(SkillActionType.AddShield, action.Action);
        Assert.Equal(SkillActionTriggerTime.OnFrontTimeEnd, action.Trigger);
    }
}
