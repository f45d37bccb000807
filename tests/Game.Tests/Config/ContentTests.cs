/*
 * Loads the shipped tables through the template classes and tests the content itself. The first
 * tests cover parsing, references between tables and the use of each enum member. The later ones
 * look at balance: the roster, the growth of enemy pressure from level to level, and the energy
 * prices. Many cells hold lists, which List splits before the parts are looked up or parsed.
 */
using Hivefront.Game.Config;

namespace Hivefront.Game.Tests.Config;

/// <summary>The shipped tables, read through the game's own lookups: they parse, their keys resolve and they use the whole format.</summary>
public sealed class ContentTests : TableTestBase
{
    /// <summary>
    /// An empty cell gives one empty string, not an empty list. That is why optional cells are
    /// tested for length before their parts are looked up; a mandatory list left empty is reported
    /// as a missing key.
    /// </summary>
    static string[] List(string cell, char sep = ';') => cell.Split(sep);

    [Fact]
    public void Every_table_parses_into_rows()
    {
        Assert.NotEmpty(ActiveSkillActionTemplate.Dic());
        Assert.NotEmpty(ActiveSkillTemplate.Dic());
        Assert.NotEmpty(BuffTemplate.Dic());
        Assert.NotEmpty(BulletTemplate.Dic());
        Assert.NotEmpty(GlobalTemplate.Dic());
        Assert.NotEmpty(LocalizationTemplate.Dic());
        Assert.NotEmpty(MapEventTemplate.Dic());
        Assert.Equal(6, MapTemplate.Lis().Count);
        Assert.NotEmpty(SoundTemplate.Dic());
        Assert.NotEmpty(SupplyTemplate.Dic());
        Assert.NotEmpty(UnitTemplate.Dic());
    }

    [Fact]
    public void Every_key_that_points_into_another_table_resolves()
    {
        var missing = new List<string>();
        // Collects failures instead of asserting at once, so one run reports each broken reference
        // together with the row it comes from.
        void Need<T>(string key, string from) where T : TemplateBase<T>, new()
        {
            if (TemplateBase<T>.Tem(key) is null) missing.Add($"{from} -> {typeof(T).Name} \"{key}\"");
        }

        foreach (UnitTemplate u in UnitTemplate.Lis())
        {
            foreach (string s in List(u.ActiveSkill)) Need<ActiveSkillTemplate>(s, "unit " + u.key);
            foreach (string s in List(u.DeathSFX)) Need<SoundTemplate>(s, "unit " + u.key);
        }
        foreach (ActiveSkillTemplate s in ActiveSkillTemplate.Lis())
        {
            foreach (string a in List(s.ActiontList)) Need<ActiveSkillActionTemplate>(a, "skill " + s.key);
            if (s.SFX.Length > 0) Need<SoundTemplate>(s.SFX, "skill " + s.key);
        }
        foreach (ActiveSkillActionTemplate a in ActiveSkillActionTemplate.Lis())
        {
            if (a.BulletId.Length > 0) Need<BulletTemplate>(a.BulletId, "action " + a.key);
            if (a.ActionSFX.Length > 0) Need<SoundTemplate>(a.ActionSFX, "action " + a.key);
            // The argument is a key only for certain actions: a buff for AddBuff and a unit for
            // Summon. For other actions it is not checked.
            if (a.SkillAction == nameof(SkillActionType.AddBuff)) Need<BuffTemplate>(a.ActionArgs1, "action " + a.key);
            if (a.SkillAction == nameof(SkillActionType.Summon)) Need<UnitTemplate>(a.ActionArgs1, "action " + a.key);
        }
        foreach (BulletTemplate b in BulletTemplate.Lis())
            if (b.BulletBoomSFX.Length > 0) Need<SoundTemplate>(b.BulletBoomSFX, "bullet " + b.key);
        foreach (SupplyTemplate s in SupplyTemplate.Lis())
        {
            foreach (string u in List(s.LinkUnit)) Need<UnitTemplate>(u, "supply " + s.key);
            // A list of lists: semicolons separate the stars and commas the buffs of one star, so
            // "a,b;c" gives a and b to the first star and c to the second.
            if (s.LinkBuff.Length > 0)
                foreach (string star in List(s.LinkBuff))
                    foreach (string b in List(star, ',')) Need<BuffTemplate>(b, "supply " + s.key);
            Need<LocalizationTemplate>(s.Name, "supply " + s.key);
            foreach (string t in List(s.Info)) Need<LocalizationTemplate>(t, "supply " + s.key);
        }
        foreach (MapTemplate m in MapTemplate.Lis())
        {
            Need<UnitTemplate>(m.EnemyBaseId, "map " + m.key);
            foreach (string e in List(m.EventList)) Need<MapEventTemplate>(e, "map " + m.key);
        }
        foreach (MapEventTemplate e in MapEventTemplate.Lis()) Need<UnitTemplate>(e.EnemyID, "map event " + e.key);
        // Despite its name, this global holds the key of a supply; the unit itself is checked
        // through TableCheck further down.
        Need<SupplyTemplate>(GlobalTemplate.Tem("PlayerBaseUnit")!.param, "global PlayerBaseUnit");
        foreach (string s in List(GlobalTemplate.Tem("PlayerBaseSupply")!.param)) Need<SupplyTemplate>(s, "global PlayerBaseSupply");
        // These keys are listed in TableCheck and not in table cells, so the loops above would not
        // reach them.
        foreach (string key in TableCheck.RequiredSoundKeys) Need<SoundTemplate>(key, "code");
        foreach (string id in TableCheck.RequiredTextIds) Need<LocalizationTemplate>(id, "code");
        foreach (string g in TableCheck.RequiredGlobals) Need<GlobalTemplate>(g, "code");
        Need<UnitTemplate>(TableCheck.PlayerBaseUnitId, "battle");

        Assert.Empty(missing);
    }

    [Fact]
    public void Every_enumeration_member_is_used_by_some_row()
    {
        var units = UnitTemplate.Lis();
        var skills = ActiveSkillTemplate.Lis();
        var actions = ActiveSkillActionTemplate.Lis();
        var bullets = BulletTemplate.Lis();
        var buffs = BuffTemplate.Lis();
        var supplies = SupplyTemplate.Lis();

        // These columns store the enum as a number, so they are compared by value; the columns
        // without byValue store the member's name.
        AssertCovers<UnitType>(units.Select(u => u.Type.ToString()), byValue: true);
        AssertCovers<UnitMoveType>(units.Select(u => u.MoveType.ToString()), byValue: true);
        AssertCovers<SupplyType>(supplies.Select(s => s.Type.ToString()), byValue: true);
        AssertCovers<BuffTarget>(buffs.Select(b => b.Target.ToString()), byValue: true);
        AssertCovers<BuffAction>(buffs.Select(b => b.BuffAction));
        AssertCovers<RaplaceRule>(buffs.Select(b => b.ReplaceRule));
        AssertCovers<RangeType>(skills.Select(s => s.RangeType));
        AssertCovers<SearchRule>(skills.Select(s => s.TargetRule));
        AssertCovers<SkillActionType>(actions.Select(a => a.SkillAction));
        // Only rows with a normal attack count here, so a trigger time used solely by other
        // actions is still reported as unused.
        AssertCovers<SkillActionTriggerTime>(actions.Where(a => a.SkillAction == "NormalAttack").Select(a => a.TriggerTime));
        AssertCovers<BulletType>(bullets.Select(b => b.BulletType));
    }

    static void AssertCovers<TEnum>(IEnumerable<string> cells, bool byValue = false) where TEnum : struct, Enum
    {
        var used = cells.ToHashSet();
        // Looks only for members that no cell uses; a cell that matches no member goes unnoticed
        // here.
        var unused = Enum.GetValues<TEnum>().Where(m => !used.Contains(byValue ? Convert.ToInt32(m).ToString() : m.ToString()));
        Assert.Empty(unused);
    }

    [Fact]
    public void The_roster_has_both_sides_with_distinct_roles()
    {
        var units = UnitTemplate.Dic();
        var cards = SupplyTemplate.Lis().Where(s => s.Type == (int)SupplyType.Fighter).ToList();
        var towers = SupplyTemplate.Lis().Where(s => s.Type == (int)SupplyType.Building).ToList();
        // Enemies are the units that the map events send, each counted once however many events
        // use it.
        var enemies = MapEventTemplate.Lis().Select(e => e.EnemyID).Distinct().Select(id => units[id]).ToList();

        Assert.True(cards.Count >= 6 && towers.Count >= 3 && enemies.Count >= 8, $"{cards.Count} cards, {towers.Count} towers, {enemies.Count} enemies");
        Assert.Equal((int)UnitType.Base, units[TableCheck.PlayerBaseUnitId].Type);
        Assert.All(MapTemplate.Lis(), m => Assert.Equal((int)UnitType.Base, units[m.EnemyBaseId].Type));
        // Six different bases over the six maps, so no two levels share one.
        Assert.Equal(6, MapTemplate.Lis().Select(m => m.EnemyBaseId).Distinct().Count());

        // Each star of a card or tower is its own, stronger unit.
        foreach (SupplyTemplate s in cards.Concat(towers))
        {
            var stars = List(s.LinkUnit).Select(id => units[id]).ToList();
            // The linked units must be listed in star order, from 1 up to MaxStars without gaps.
            Assert.Equal(Enumerable.Range(1, s.MaxStars), stars.Select(u => u.Stars));
            // Pairs each star with the next: 100, 150, 200 is checked as (100, 150) and (150,
            // 200). HP must be a single whole number here, as a list would make the parse throw.
            Assert.True(stars.Zip(stars.Skip(1)).All(p => int.Parse(p.Second.HP) > int.Parse(p.First.HP)), s.key);
        }

        // Flyers are only hit by units that do not exclude them; some of each side's units can, some cannot.
        Assert.Contains(enemies, e => e.MoveType == (int)UnitMoveType.Air && List(e.Tags).Contains("6"));
        // Judged by the first star of each card. The tag "6" in ExceptTags rules out the flyers
        // that carry it, while an empty cell rules out nothing.
        Assert.Contains(cards, c => units[List(c.LinkUnit)[0]].ExceptTags == "6");
        Assert.Contains(cards, c => units[List(c.LinkUnit)[0]].ExceptTags == "");
    }

    /// <summary>
    /// A rough measure of pressure: enemy hit points per minute each level sends in its first five minutes, from the
    /// events' nominal rates. Later levels must press harder.
    /// </summary>
    [Fact]
    public void Levels_ramp_up_in_enemy_pressure()
    {
        var units = UnitTemplate.Dic();
        var events = MapEventTemplate.Dic();
        var pressure = new List<double>();
        foreach (MapTemplate map in MapTemplate.Lis())
        {
            double hp = 0;
            foreach (string id in List(map.EventList))
            {
                MapEventTemplate e = events[id];
                // Cuts the event off at 300 s; one that starts at or after that point has no time
                // left and is skipped.
                double end = Math.Min(e.EndTime, 300), seconds = end - e.StartTime;
                if (seconds <= 0) continue;
                // Enemy HP is a list with one entry per level, and levels count from 1, hence the
                // minus one.
                int level = int.Parse(List(units[e.EnemyID].HP)[e.EnemyLevel - 1]);
                // One unit for the start plus the groups that fit in the time. An event from 60 s
                // to 400 s with GroupCD 20, CreatNum 2 and 100 HP has 240 s left, giving (1 + 240
                // / 20 * 2) * 100 = 2500. The seconds are a double, so part groups count too.
                hp += (1 + seconds / e.GroupCD * e.CreatNum) * level;
            }
            // Five minutes were summed, so a fifth of it is the rate per minute.
            pressure.Add(hp / 5);
        }
        // Each level is compared with the one before it, and equal pressure fails as well.
        Assert.True(pressure.Zip(pressure.Skip(1)).All(p => p.Second > p.First), string.Join(" < ", pressure.Select(p => p.ToString("F0"))));
    }

    [Fact]
    public void The_energy_lists_cover_ten_purchases_and_each_price_fits_under_its_cap()
    {
        float[] Floats(string key) => List(GlobalTemplate.Tem(key)!.param).Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // The index is the number of purchases already made, so ten purchases need eleven entries,
        // from 0 to 10.
        float[] num = Floats("Battle_GetCrystalNum"), max = Floats("Battle_MaxCrystal"), cost = Floats("Battle_SupplyUpgradeCost");

        Assert.True(num.Length >= 11 && max.Length >= 11 && cost.Length >= 11);
        for (int i = 0; i < 11; i++)
        {
            // A price above the cap at the same level could never be saved up for. Gain and price
            // must rise strictly from entry to entry, while the cap is only compared with the
            // price.
            Assert.True(cost[i] <= max[i], $"level {i}");
            if (i > 0) Assert.True(num[i] > num[i - 1] && cost[i] > cost[i - 1], $"level {i}");
        }
    }
}
