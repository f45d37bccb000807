/*
 * Turns table text into a list of faults in three passes that share one issue list:
 * TableSheet.Read checks layout, CheckTypes checks each cell against its column's type, and
 * ContentRules checks rules within and across tables. CheckDirectory only gathers files and hands
 * them to Check, which runs the passes in that order. The third pass looks rows up by key in other
 * tables, so it waits until every table is present with a sound layout; type faults do not hold it
 * back. Its helpers report a fault themselves and answer null or false, and the table rules then
 * skip whatever depended on that cell. Numbers and enumeration names are read through CellParse,
 * as EnumCell and ShotKit read them in the game.
 */
namespace Hivefront.Game.Config;

/// <summary>
/// The check every table source passes before it is packed: the layout (header, cell counts, keys), the cell
/// types, the enumeration names and the keys that point into other tables, and the value rules that the battle
/// relies on (a ring needs two radii, a lobbed shell needs an arc, a supply needs a unit per star...). Each fault
/// is reported with its file, row and column; nothing here throws on bad data.
/// </summary>
public static class TableCheck
{
    /// <summary>The player's base, placed by every battle.</summary>
    public const string PlayerBaseUnitId = "11010";

    /// <summary>Sound keys that code plays by name.</summary>
    public static readonly IReadOnlyList<string> RequiredSoundKeys =
        ["1002", "2006", "2007", "2014", "2015", "tape", "gold_N", "FlyGold", "unequip"];

    /// <summary>Text ids that code looks up by name.</summary>
    public static readonly IReadOnlyList<string> RequiredTextIds = ["@3001", "@3002", "@4052", "@4072", "@Common_Locked"];

    /// <summary>Global parameters the battle and the player data read.</summary>
    public static readonly IReadOnlyList<string> RequiredGlobals =
    [
        "Battle_GetCrystalCD", "Battle_GetCrystalNum", "Battle_MaxCrystal", "Battle_SupplyUpgradeCost",
        "CommandCenter_SummonRange", "PlayerBaseUnit", "PlayerBaseSupply",
    ];

    /// <summary>Collect levels the three energy lists must cover: ten supply purchases and the level after them.</summary>
    public const int MinCollectLevels = 11;

    /// <summary>The supply type of a locked placeholder card.</summary>
    public const int LockedSupplyType = 999;

    /// <summary>Checks the sources "&lt;Table&gt;.tsv" of every table in <paramref name="directory"/>.</summary>
    public static List<TableIssue> CheckDirectory(string directory, out Dictionary<string, TableSheet> sheets)
    {
        // Keyed by the schema's table name. A table without a file is left out here, and Check
        // reports it as missing.
        var sources = new Dictionary<string, (string File, string Text)>();
        var issues = new List<TableIssue>();
        foreach (TableDef t in TableSchema.All)
        {
            string path = Path.Combine(directory, t.Name + ".tsv");
            if (System.IO.File.Exists(path)) sources[t.Name] = (path, System.IO.File.ReadAllText(path));
        }
        // The second walk goes from files to tables, so it catches a misnamed source that the
        // first walk could not see. A misspelt name gives two faults: this one for the stray file
        // and Check's for the table left without a source.
        foreach (string path in Directory.GetFiles(directory, "*.tsv"))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (TableSchema.Find(name) is null)
                issues.Add(new TableIssue(path, name, 0, 0, "", "", "no table has this name (sources are named after the row class, e.g. UnitTemplate.tsv)"));
        }
        // Check counts faults in a list of its own, so a stray file reported above does not keep
        // the cross-table rules from running.
        issues.AddRange(Check(sources, out sheets, directory));
        return issues;
    }

    /// <summary>
    /// Checks table sources, given per table name as the file name to report and the source text. A missing
    /// table is a fault; cross-table rules run once every table has a sound layout.
    /// </summary>
    public static List<TableIssue> Check(IReadOnlyDictionary<string, (string File, string Text)> sources,
        out Dictionary<string, TableSheet> sheets, string? directory = null)
    {
        // Faults gather in the order of the passes: layout for all tables, then types, then
        // content.
        var issues = new List<TableIssue>();
        sheets = [];
        foreach (TableDef t in TableSchema.All)
        {
            if (!sources.TryGetValue(t.Name, out var src))
            {
                // The file name is made up from the table name because there is no source to take
                // it from; line and column 0 mark a fault of the whole table.
                string file = directory is null ? t.Name + ".tsv" : Path.Combine(directory, t.Name + ".tsv");
                issues.Add(new TableIssue(file, t.Name, 0, 0, "", "", "the table source is missing"));
                continue;
            }
            // The sheet is stored even when reading it added faults, so the caller gets every
            // table that had a source and CheckTypes can still look at it.
            sheets[t.Name] = TableSheet.Read(t, src.File, src.Text, issues);
        }
        // The count must be taken before CheckTypes adds to the same list: it separates layout
        // faults, which stop the content rules, from type faults, which do not.
        int layoutIssues = issues.Count;
        foreach (TableSheet sheet in sheets.Values) CheckTypes(sheet, issues);
        // The rules index every table by name and key, so a missing table or a broken layout would
        // give failed look-ups or misleading faults. After a mere type fault they still run, and
        // the bad number then reads as 0: "abc" as a skill's CD is reported here as not a number
        // and again as not above 0.
        if (layoutIssues == 0 && sheets.Count == TableSchema.All.Count)
            new ContentRules(sheets, issues).Run();
        return issues;
    }

    /// <summary>
    /// Tests each cell with the Try form of CellParse, because the plain forms would quietly turn a
    /// bad cell into 0 or false. Columns of other types pass; where such text must hold a number or
    /// a name, ContentRules checks it.
    /// </summary>
    static void CheckTypes(TableSheet sheet, List<TableIssue> issues)
    {
        foreach (SheetRow row in sheet.Rows)
        {
            // Cell 0 is the row's key, which has no entry in Columns, so cells are counted from 1
            // and cell c belongs to column c - 1.
            for (int c = 1; c < row.Cells.Length; c++)
            {
                ColumnDef col = sheet.Table.Columns[c - 1];
                string cell = row.Cells[c];
                // An empty cell fails all three tests. "3.0" is no Int, "NaN" and an overflowing
                // "1e99" are no Float since only finite values count, and "1" is no Bool.
                string? fault = col.Type switch
                {
                    CellType.Int when !CellParse.TryInt(cell, out _) => "is not a whole number",
                    CellType.Float when !CellParse.TryFloat(cell, out _) => "is not a number",
                    CellType.Bool when !CellParse.TryBool(cell, out _) => "is neither True nor False",
                    _ => null,
                };
                if (fault is not null)
                    issues.Add(new TableIssue(sheet.File, sheet.Table.Name, row.Line, sheet.SourceColumnOf(c), col.Name, row.Key,
                        $"\"{cell}\" {fault}"));
            }
        }
    }

    /// <summary>Rules that read across rows and tables. Runs only on sheets whose layout and types are sound.</summary>
    sealed class ContentRules
    {
        /// <summary>
        /// Shared with the caller: the sheets are only read here, and faults are appended to the
        /// caller's own issue list.
        /// </summary>
        readonly Dictionary<string, TableSheet> _sheets;
        readonly List<TableIssue> _issues;
        /// <summary>
        /// Table name to key to row, filled in the constructor before any rule runs, so a rule may
        /// look into any table whatever the order in Run.
        /// </summary>
        readonly Dictionary<string, Dictionary<string, SheetRow>> _keys = [];

        public ContentRules(Dictionary<string, TableSheet> sheets, List<TableIssue> issues)
        {
            _sheets = sheets;
            _issues = issues;
            foreach (var (name, sheet) in sheets)
            {
                // Ordinal comparison makes keys differ by letter case. The indexer lets a repeated
                // key replace the earlier row instead of throwing.
                var map = new Dictionary<string, SheetRow>(StringComparer.Ordinal);
                foreach (SheetRow row in sheet.Rows) map[row.Key] = row;
                _keys[name] = map;
            }
        }

        Dictionary<string, SheetRow> Rows(TableDef t) => _keys[t.Name];

        /// <summary>
        /// Reports a fault at one cell, taking file, table and line from the row itself. An empty
        /// column name stands for the key cell, as when Texts faults a text id.
        /// </summary>
        void Fault(SheetRow row, string column, string message)
        {
            TableSheet s = row.Sheet;
            int cell = column.Length == 0 ? 0 : s.Table.IndexOf(column);
            // A column name that is not found gives a negative index, which is raised to 0, so the
            // fault lands on the key cell instead of breaking the look-up of the source column.
            _issues.Add(new TableIssue(s.File, s.Table.Name, row.Line, s.SourceColumnOf(Math.Max(cell, 0)), column, row.Key, message));
        }

        /// <summary>
        /// For faults that belong to no row, such as a required key that is absent: line and column
        /// are 0 and the key is empty.
        /// </summary>
        void TableFault(TableDef t, string message)
        {
            TableSheet s = _sheets[t.Name];
            _issues.Add(new TableIssue(s.File, t.Name, 0, 0, "", "", message));
        }

        /// <summary>
        /// Never faults: a cell that is no number reads as 0. For columns that CheckTypes covers
        /// the bad cell is already reported; for free-text columns use FloatCell, IntList or
        /// FloatList, which report it.
        /// </summary>
        static int Int(SheetRow row, string column) => CellParse.Int(row[column]);

        static float Float(SheetRow row, string column) => CellParse.Float(row[column]);

        // ---- cell formats -------------------------------------------------------------------------------------

        /// <summary>Entries of a ";"-list; faults for empty entries and spaces (a list holds no spaces, no trailing ";").</summary>
        List<string>? List(SheetRow row, string column, char separator = ';', string? cell = null)
        {
            // Splitting an empty text gives one empty entry, so an empty cell is a fault here;
            // callers that allow one test for it first. "1;2" passes, while "1;2;", "1;;2" and "1;
            // 2" are refused. Only white space at the ends of an entry is noticed.
            string text = cell ?? row[column];
            string[] parts = text.Split(separator);
            foreach (string p in parts)
            {
                if (p.Length == 0 || p.Trim().Length != p.Length)
                {
                    // One fault covers the whole cell. The null tells the caller that it has been
                    // reported, so nothing is looked up from a broken list.
                    Fault(row, column, $"\"{text}\" is not a \"{separator}\"-list of entries without spaces or empty entries");
                    return null;
                }
            }
            return [.. parts];
        }

        /// <summary>
        /// Keys must match exactly. An empty key is looked up like any other and normally faults,
        /// so use OptionalRef where the cell may be blank.
        /// </summary>
        void Ref(SheetRow row, string column, TableDef table, string key, string what)
        {
            if (!Rows(table).ContainsKey(key))
                Fault(row, column, $"{what} \"{key}\" is not a key of {table.Name}");
        }

        /// <summary>
        /// Gives one fault per unknown key, so a list with two bad keys is reported twice. An empty
        /// cell is a fault unless allowEmpty is set.
        /// </summary>
        void RefList(SheetRow row, string column, TableDef table, string what, bool allowEmpty = false)
        {
            if (allowEmpty && row[column].Length == 0) return;
            List<string>? keys = List(row, column);
            if (keys is null) return;
            foreach (string k in keys) Ref(row, column, table, k, what);
        }

        void OptionalRef(SheetRow row, string column, TableDef table, string what)
        {
            string key = row[column];
            if (key.Length > 0) Ref(row, column, table, key, what);
        }

        /// <summary>
        /// For cells that hold a member's name. It uses the same exact test as EnumCell.Read, so a
        /// name refused here is one the game would read as null: "track" does not name Track.
        /// </summary>
        void EnumName<TEnum>(SheetRow row, string column, bool allowEmpty = false) where TEnum : struct, Enum
        {
            string v = row[column];
            if (allowEmpty && v.Length == 0) return;
            if (!CellParse.TryEnumName<TEnum>(v, out _))
                Fault(row, column, $"\"{v}\" is not one of {string.Join(", ", Enum.GetNames<TEnum>())}");
        }

        /// <summary>
        /// For cells that hold a member's number instead of its name. The extra values are accepted
        /// though no member has them, as with the locked supply type.
        /// </summary>
        void EnumValue<TEnum>(SheetRow row, string column, params int[] extra) where TEnum : struct, Enum
        {
            int v = Int(row, column);
            foreach (TEnum m in Enum.GetValues<TEnum>())
                if (Convert.ToInt32(m) == v) return;
            // A cell that is no number arrives here as 0, so it is judged as if 0 had been
            // written.
            if (extra.Contains(v)) return;
            string names = string.Join(", ", Enum.GetValues<TEnum>().Select(m => $"{Convert.ToInt32(m)} {m}"));
            Fault(row, column, $"{v} is not one of {names}{(extra.Length > 0 ? ", " + string.Join(", ", extra) : "")}");
        }

        /// <summary>
        /// Reads a number from a text column, which CheckTypes does not test. It reports a bad cell
        /// and returns false, so a range test joined with &amp;&amp; is skipped and the cell gets
        /// one fault, not two.
        /// </summary>
        bool FloatCell(SheetRow row, string column, string cell, out float value, string what)
        {
            if (CellParse.TryFloat(cell, out value)) return true;
            Fault(row, column, $"\"{cell}\" is not a number ({what})");
            return false;
        }

        /// <summary>
        /// Without strict the minimum itself is allowed; with it the value must be greater. For a
        /// minimum of 0, a cell of 0 passes the first form and fails the second.
        /// </summary>
        void AtLeast(SheetRow row, string column, float min, bool strict = false)
        {
            float v = Float(row, column);
            if (strict ? v <= min : v < min)
                Fault(row, column, $"{row[column]} must be {(strict ? "above" : "at least")} {min}");
        }

        /// <summary>
        /// Stops at the first entry that is no whole number, so the caller gets either every value
        /// in the cell's order or null, never a shortened list whose positions no longer match the
        /// levels.
        /// </summary>
        List<int>? IntList(SheetRow row, string column)
        {
            List<string>? parts = List(row, column);
            if (parts is null) return null;
            var values = new List<int>();
            foreach (string p in parts)
            {
                if (!CellParse.TryInt(p, out int v))
                {
                    Fault(row, column, parts.Count == 1 ? $"\"{p}\" is not a whole number" : $"\"{p}\" in \"{row[column]}\" is not a whole number");
                    return null;
                }
                values.Add(v);
            }
            return values;
        }

        /// <summary>
        /// The same contract as IntList for numbers with a decimal point: all values in order, or
        /// null after one fault.
        /// </summary>
        List<float>? FloatList(SheetRow row, string column, string? cell = null)
        {
            List<string>? parts = List(row, column, ';', cell);
            if (parts is null) return null;
            var values = new List<float>();
            foreach (string p in parts)
            {
                if (!CellParse.TryFloat(p, out float v))
                {
                    Fault(row, column, parts.Count == 1 ? $"\"{p}\" is not a number" : $"\"{p}\" in \"{cell ?? row[column]}\" is not a number");
                    return null;
                }
                values.Add(v);
            }
            return values;
        }

        // ---- tables -------------------------------------------------------------------------------------------

        public void Run()
        {
            // The calls do not depend on one another, since the key maps are complete beforehand;
            // their order only sets the order of the faults.
            Units();
            Skills();
            Actions();
            Bullets();
            Buffs();
            Supplies();
            Maps();
            MapEvents();
            Globals();
            Texts();
            Sounds();
        }

        void Units()
        {
            foreach (SheetRow r in _sheets[TableSchema.Unit.Name].Rows)
            {
                EnumValue<UnitType>(r, "Type");
                EnumValue<UnitMoveType>(r, "MoveType");
                // The cast does not test the number, which EnumValue has just done. A value
                // outside the enumeration equals no member, so it simply takes the non-Fighter
                // branch below.
                var type = (UnitType)Int(r, "Type");
                List<int>? hp = IntList(r, "HP");
                // The list has one entry per level, so a single 0 or negative entry faults the
                // unit even when the other levels are sound.
                if (hp is not null && hp.Any(v => v <= 0)) Fault(r, "HP", "hit points must be above 0 at every level");
                IntList(r, "Attack");
                AtLeast(r, "SearchRange", 0, strict: true);
                List<string>? skills = List(r, "ActiveSkill");
                if (skills is not null)
                {
                    // Unknown keys and repeats are separate checks: a skill that is both unknown
                    // and listed twice gives two faults for the unknown key and one for the
                    // repeat.
                    foreach (string s in skills) Ref(r, "ActiveSkill", TableSchema.ActiveSkill, s, "skill");
                    if (skills.Distinct().Count() != skills.Count) Fault(r, "ActiveSkill", "a skill is listed twice");
                }
                AtLeast(r, "MoveSpeed", 0);
                // The "or" belongs to the pattern, so the speed test applies to bases and towers
                // alike. A negative speed on a tower is reported twice, here and by AtLeast.
                if (type is UnitType.Base or UnitType.Tower && Float(r, "MoveSpeed") != 0)
                    Fault(r, "MoveSpeed", "bases and towers stand still: the speed must be 0");
                AtLeast(r, "Ceiling", 0);
                // A ground unit may have a ceiling of 0; for an air unit 0 is a fault too, which
                // the AtLeast before it lets through.
                if ((UnitMoveType)Int(r, "MoveType") == UnitMoveType.Air && Float(r, "Ceiling") <= 0)
                    Fault(r, "Ceiling", "a flying unit needs a flying height above 0");
                AtLeast(r, "CostCrystal", 0);
                AtLeast(r, "MaxStock", 0);
                AtLeast(r, "RecoveryTime", 0);
                if (r["Asset"].Length == 0) Fault(r, "Asset", "every unit needs an object template");
                float show = Float(r, "DeadEffectShowTime");
                // Both limits are inclusive. A value of 0.97 passes for a Fighter and is refused
                // for any other type.
                float maxShow = type == UnitType.Fighter ? 1f : 0.95f;
                if (show < 0 || show > maxShow)
                    Fault(r, "DeadEffectShowTime", $"{r["DeadEffectShowTime"]} is outside 0 to {maxShow}" +
                        (type == UnitType.Fighter ? "" : " (a base or tower is removed at 0.95 of its death)"));
                // Empty is not allowed here, so every unit must name at least one death sound.
                RefList(r, "DeathSFX", TableSchema.Sound, "sound key");
            }
            // Looked up by key after the row loop, because the rule is about one particular row
            // and must also notice when it is absent.
            if (Rows(TableSchema.Unit).TryGetValue(PlayerBaseUnitId, out SheetRow? b))
            {
                if ((UnitType)Int(b, "Type") != UnitType.Base) Fault(b, "Type", "the player base must be of type 1 (Base)");
            }
            else TableFault(TableSchema.Unit, $"the player base \"{PlayerBaseUnitId}\" is missing");
        }

        void Skills()
        {
            foreach (SheetRow r in _sheets[TableSchema.ActiveSkill.Name].Rows)
            {
                List<string>? actions = List(r, "ActiontList");
                if (actions is not null)
                {
                    // Holds the kinds of those listed actions that exist. An unknown key has been
                    // reported by Ref and is left out, so it cannot cause a second, misleading
                    // fault about mixed kinds.
                    var kinds = new List<string>();
                    foreach (string a in actions)
                    {
                        Ref(r, "ActiontList", TableSchema.ActiveSkillAction, a, "skill action");
                        if (Rows(TableSchema.ActiveSkillAction).TryGetValue(a, out SheetRow? act)) kinds.Add(act["SkillAction"]);
                    }
                    // Buffs and shields fire in the first attack frame and close the cast: an attack beside them never fires.
                    if (kinds.Contains(nameof(SkillActionType.NormalAttack)) &&
                        (kinds.Contains(nameof(SkillActionType.AddBuff)) || kinds.Contains(nameof(SkillActionType.AddShield))))
                        Fault(r, "ActiontList", "a NormalAttack listed with an AddBuff or AddShield never fires: give them separate skills");
                }
                // An empty cell is valid because ActiveSkillTemplate.RangeKind reads it as
                // FullRange.
                EnumName<RangeType>(r, "RangeType", allowEmpty: true);
                string range = r["Range"];
                // What Range must hold depends on the range type. Only Circle and Ring have a
                // rule; with any other type, or an empty one, the cell is not looked at.
                switch (r["RangeType"])
                {
                    case nameof(RangeType.Circle):
                        if (FloatCell(r, "Range", range, out float radius, "a Circle takes one radius") && radius <= 0)
                            Fault(r, "Range", "the radius must be above 0");
                        break;
                    case nameof(RangeType.Ring):
                        List<float>? ring = FloatList(r, "Range");
                        if (ring is null) break;
                        // "8;3" and "8;0" pass. "3;8" and "5;5" are refused because the outer
                        // radius must be strictly larger, and a lone "8" is refused for its count.
                        if (ring.Count != 2) Fault(r, "Range", $"a Ring takes two radii, outer;inner, not \"{range}\"");
                        else if (!(ring[0] > ring[1] && ring[1] >= 0)) Fault(r, "Range", "a Ring needs outer > inner >= 0");
                        break;
                }
                EnumName<SearchRule>(r, "TargetRule");
                if (r["Anim"].Length == 0) Fault(r, "Anim", "every skill starts an animation trigger");
                AtLeast(r, "FrontTime", 0);
                AtLeast(r, "AnimTime", 0, strict: true);
                float anim = Float(r, "AnimTime");
                // The test for anim above 0 avoids dividing by zero, a case the strict AtLeast has
                // already reported. With an AnimTime of 2, a FrontTime of 1.8 gives 0.9 and
                // passes, while 1.9 reaches 0.95 and is refused.
                if (anim > 0 && Float(r, "FrontTime") / anim >= 0.95f)
                    Fault(r, "FrontTime", "the actions must fire before the attack ends at 0.95 of AnimTime");
                AtLeast(r, "CD", 0, strict: true);
                OptionalRef(r, "SFX", TableSchema.Sound, "sound key");
            }
        }

        void Actions()
        {
            foreach (SheetRow r in _sheets[TableSchema.ActiveSkillAction.Name].Rows)
            {
                EnumName<SkillActionType>(r, "SkillAction");
                OptionalRef(r, "ActionSFX", TableSchema.Sound, "sound key");
                // Only a bullet's making plays the action's sound; buffs, shields and summons sound through the skill's SFX.
                if (r["ActionSFX"].Length > 0 && r["SkillAction"] != nameof(SkillActionType.NormalAttack))
                    Fault(r, "ActionSFX", "only a NormalAttack plays its ActionSFX; give the sound to the skill's SFX");
                // Checked for every kind of action: a bullet may be left out here, but one that is
                // named must exist. NormalAttack demands one further down.
                OptionalRef(r, "BulletId", TableSchema.Bullet, "bullet");
                // The meaning of these two cells changes with the action kind: ratio and interval,
                // buff key, shield name and seconds, or unit key and count. So they are checked in
                // the branch of that kind.
                string a1 = r["ActionArgs1"], a2 = r["ActionArgs2"];
                switch (r["SkillAction"])
                {
                    case nameof(SkillActionType.NormalAttack):
                        // Only a normal attack needs a trigger time; for the other kinds the cell
                        // is not checked.
                        EnumName<SkillActionTriggerTime>(r, "TriggerTime");
                        if (r["BulletId"].Length == 0) Fault(r, "BulletId", "a NormalAttack needs a bullet");
                        // The ratio is optional, so an empty cell skips the rule. FloatCell
                        // reports text that is no number, and only a real number goes on to the
                        // range test.
                        if (a1.Length > 0 && FloatCell(r, "ActionArgs1", a1, out float ratio, "the damage ratio") && ratio <= 0)
                            Fault(r, "ActionArgs1", "the damage ratio must be above 0");
                        if (a2.Length > 0 && FloatCell(r, "ActionArgs2", a2, out float every, "the repeat interval") && every < 0)
                            Fault(r, "ActionArgs2", "the repeat interval cannot be negative");
                        break;
                    case nameof(SkillActionType.AddBuff):
                        // Ref also faults an empty cell. The look-up after it runs on its own and
                        // finds nothing for an unknown buff, which therefore gets one fault only.
                        Ref(r, "ActionArgs1", TableSchema.Buff, a1, "buff");
                        // The deployment area grows with no limit; only a one-off supply may carry that buff.
                        if (Rows(TableSchema.Buff).TryGetValue(a1, out SheetRow? buff) && buff["BuffAction"] == nameof(BuffAction.CreateRange))
                            Fault(r, "ActionArgs1", "a CreateRange buff would grow the deployment area on every cast; link it to a supply instead");
                        break;
                    case nameof(SkillActionType.AddShield):
                        if (a1.Length == 0) Fault(r, "ActionArgs1", "AddShield needs the shield template's name");
                        // ActionKit reads this cell with CellParse.Float, which turns bad text
                        // into 0, and a ShieldObj raised for 0 seconds is dismissed on its first
                        // update. Hence both the text and its sign are checked.
                        if (FloatCell(r, "ActionArgs2", a2, out float time, "the shield time") && time <= 0)
                            Fault(r, "ActionArgs2", "the shield time must be above 0");
                        break;
                    case nameof(SkillActionType.Summon):
                        Ref(r, "ActionArgs1", TableSchema.Unit, a1, "summoned unit");
                        // The count is optional. "1.5" and "two" are no whole numbers, "0" is
                        // below 1, and all of them give the same fault.
                        if (a2.Length > 0 && (!CellParse.TryInt(a2, out int n) || n < 1))
                            Fault(r, "ActionArgs2", $"\"{a2}\" is not a count of at least 1");
                        break;
                }
            }
        }

        void Bullets()
        {
            // The highest aim a shell may meet: a flyer at its ceiling, seen from a muzzle at ground level.
            (string Key, float Ceiling)? highest = null;
            // Finds the largest Ceiling among all units before any bullet is read; on a tie the
            // first unit is kept and named in the message. Ceilings that are no number are
            // skipped, and without any usable one the arc rule below does not apply.
            foreach (SheetRow u in _sheets[TableSchema.Unit.Name].Rows)
            {
                if (!CellParse.TryFloat(u["Ceiling"], out float c)) continue;
                if (highest is null || c > highest.Value.Ceiling) highest = (u.Key, c);
            }
            foreach (SheetRow r in _sheets[TableSchema.Bullet.Name].Rows)
            {
                EnumName<BulletType>(r, "BulletType");
                if (r["BulletAsset"].Length == 0) Fault(r, "BulletAsset", "every bullet needs a damage object template");
                // ShotKit turns an entry that is no whole number into -1 without a word, so bad
                // indexes are refused here: text by IntList, negative numbers by the test after
                // it.
                List<int>? muzzles = IntList(r, "BulletGenPos");
                if (muzzles is not null && muzzles.Any(m => m < 0)) Fault(r, "BulletGenPos", "muzzle indexes start at 0");
                string param = r["BulletParam"];
                // Shots.Make uses the parameter only for Track, as speed, and for PointParabola,
                // as arc height, so the cell is left unchecked for other kinds.
                switch (r["BulletType"])
                {
                    case nameof(BulletType.Track):
                        if (FloatCell(r, "BulletParam", param, out float speed, "a Track bullet takes its speed") && speed <= 0)
                            Fault(r, "BulletParam", "the speed must be above 0");
                        break;
                    case nameof(BulletType.PointParabola):
                        // Leaves the case when the cell is no number, since both tests below need
                        // the height.
                        if (!FloatCell(r, "BulletParam", param, out float h, "a PointParabola takes its arc height")) break;
                        if (h <= 0) Fault(r, "BulletParam", "the arc height must be above 0");
                        // A shell comes down on its aim only from above: an aim higher than the apex has no arc at all.
                        else if (highest is { } flyer && h < flyer.Ceiling)
                            Fault(r, "BulletParam", $"the arc height {param} is below the flying height {flyer.Ceiling} of unit \"{flyer.Key}\": a shell thrown at it would have no arc");
                        break;
                }
                AtLeast(r, "LifeTime", 0, strict: true);
                OptionalRef(r, "BulletBoomSFX", TableSchema.Sound, "sound key");
            }
        }

        void Buffs()
        {
            foreach (SheetRow r in _sheets[TableSchema.Buff.Name].Rows)
            {
                EnumName<RaplaceRule>(r, "ReplaceRule");
                EnumName<BuffAction>(r, "BuffAction");
                EnumValue<BuffTarget>(r, "Target");
                // BuffArgs1 is read as a percentage only for CreateRange, so the cell is not
                // tested for other actions. A value of -50 halves the area and passes; -100 would
                // leave nothing and is refused.
                if (r["BuffAction"] == nameof(BuffAction.CreateRange) &&
                    FloatCell(r, "BuffArgs1", r["BuffArgs1"], out float pct, "the growth in percent") && pct <= -100)
                    Fault(r, "BuffArgs1", "the deployment area cannot shrink to nothing");
            }
        }

        void Supplies()
        {
            foreach (SheetRow r in _sheets[TableSchema.Supply.Name].Rows)
            {
                // The placeholder type is accepted besides the members of SupplyType. It matches
                // neither the Fighter nor the Building rule below.
                EnumValue<SupplyType>(r, "Type", LockedSupplyType);
                AtLeast(r, "MaxStars", 1);
                int stars = Int(r, "MaxStars");
                int type = Int(r, "Type");
                List<string>? units = List(r, "LinkUnit");
                if (units is not null)
                {
                    // Units beyond the number of stars are accepted; only too few is a fault.
                    if (units.Count < stars) Fault(r, "LinkUnit", $"{units.Count} units for {stars} stars: one per star");
                    foreach (string u in units)
                    {
                        Ref(r, "LinkUnit", TableSchema.Unit, u, "unit");
                        // An unknown unit has been reported by Ref and has no row to read, so the
                        // type rules are skipped for it.
                        if (!Rows(TableSchema.Unit).TryGetValue(u, out SheetRow? unit)) continue;
                        var ut = (UnitType)Int(unit, "Type");
                        // The type number is compared with the members one by one, so supplies of
                        // other types may link any kind of unit.
                        if (type == (int)SupplyType.Fighter && ut != UnitType.Fighter)
                            Fault(r, "LinkUnit", $"a Fighter supply gives unit cards: \"{u}\" is not a fighter");
                        // A card's stock refills by MaxStock / RecoveryTime per second.
                        if (type == (int)SupplyType.Fighter && (Int(unit, "MaxStock") < 1 || Float(unit, "RecoveryTime") <= 0))
                            Fault(r, "LinkUnit", $"\"{u}\" is given as a card, so it needs a MaxStock of at least 1 and a RecoveryTime above 0");
                        if (type == (int)SupplyType.Building && ut != UnitType.Tower)
                            Fault(r, "LinkUnit", $"a Building supply builds towers: \"{u}\" is not a tower");
                    }
                }
                // The buff list may be blank, but List would fault an empty cell, hence the test
                // before it.
                if (r["LinkBuff"].Length > 0)
                {
                    List<string>? perStar = List(r, "LinkBuff");
                    if (perStar is not null)
                    {
                        foreach (string entry in perStar)
                        {
                            // The cell is a list of lists: ";" parts the stars and "," the buffs
                            // within one. "a,b;c" gives a and b in the first entry and c in the
                            // second. A broken entry is reported and the remaining ones are still
                            // checked.
                            List<string>? buffs = List(r, "LinkBuff", ',', entry);
                            if (buffs is null) continue;
                            foreach (string bf in buffs) Ref(r, "LinkBuff", TableSchema.Buff, bf, "buff");
                        }
                    }
                }
                AtLeast(r, "Weight", 0);
                AtLeast(r, "ShowSupplyTimes", 0);
                AtLeast(r, "MaxChoose", 0);
                Ref(r, "Name", TableSchema.Localization, r["Name"], "text id");
                List<string>? info = List(r, "Info");
                if (info is not null)
                {
                    // Follows the rule for LinkUnit: one text per star at least, more are
                    // accepted.
                    if (info.Count < stars) Fault(r, "Info", $"{info.Count} descriptions for {stars} stars: one per star");
                    foreach (string t in info) Ref(r, "Info", TableSchema.Localization, t, "text id");
                }
            }
        }

        void Maps()
        {
            foreach (SheetRow r in _sheets[TableSchema.Map.Name].Rows)
            {
                Ref(r, "EnemyBaseId", TableSchema.Unit, r["EnemyBaseId"], "enemy base");
                // Tests the type only when the unit exists, so an unknown base is reported once,
                // by Ref.
                if (Rows(TableSchema.Unit).TryGetValue(r["EnemyBaseId"], out SheetRow? unit) && (UnitType)Int(unit, "Type") != UnitType.Base)
                    Fault(r, "EnemyBaseId", $"\"{r["EnemyBaseId"]}\" is not a base");
                RefList(r, "EventList", TableSchema.MapEvent, "map event");
                if (!(Float(r, "StarTime") > 0)) Fault(r, "StarTime", $"{r["StarTime"]} is not a time above 0");
            }
        }

        void MapEvents()
        {
            foreach (SheetRow r in _sheets[TableSchema.MapEvent.Name].Rows)
            {
                AtLeast(r, "StartTime", 0);
                // An event may end in the second it starts; only an earlier end is a fault.
                if (Int(r, "EndTime") < Int(r, "StartTime")) Fault(r, "EndTime", "the event ends before it starts");
                AtLeast(r, "GroupCD", 1);
                AtLeast(r, "CreatNum", 1);
                AtLeast(r, "CreatCD", 0, strict: true);
                AtLeast(r, "EnemyLevel", 1);
                string id = r["EnemyID"];
                Ref(r, "EnemyID", TableSchema.Unit, id, "enemy");
                if (Rows(TableSchema.Unit).TryGetValue(id, out SheetRow? unit))
                {
                    int level = Int(r, "EnemyLevel");
                    // A level needs both values, so the shorter list decides. With HP
                    // "100;120;150" and Attack "10;12" the unit has 2 levels, and an EnemyLevel of
                    // 3 is refused.
                    int levels = Math.Min(unit["HP"].Split(';').Length, unit["Attack"].Split(';').Length);
                    if (level > levels) Fault(r, "EnemyLevel", $"\"{id}\" has hit points and attack for levels 1 to {levels} only");
                }
                // Only the form of the list is checked, so its entries are dropped. An empty cell
                // is allowed.
                if (r["CreatPoint"].Length > 0) List(r, "CreatPoint");
            }
        }

        void Globals()
        {
            Dictionary<string, SheetRow> g = Rows(TableSchema.Global);
            // A missing key is reported here alone: each rule below begins with a look-up and does
            // nothing when the row is absent.
            foreach (string key in RequiredGlobals)
                if (!g.ContainsKey(key)) TableFault(TableSchema.Global, $"the global parameter \"{key}\" is missing");

            if (g.TryGetValue("Battle_GetCrystalCD", out SheetRow? cd) &&
                FloatCell(cd, "param", cd["param"], out float period, "seconds of a collection period") && period <= 0)
                Fault(cd, "param", "the collection period must be above 0");
            if (g.TryGetValue("CommandCenter_SummonRange", out SheetRow? sr) &&
                FloatCell(sr, "param", sr["param"], out float size, "the deployment area's scale") && size <= 0)
                Fault(sr, "param", "the deployment area's scale must be above 0");

            // Each list is null when its row is missing or its cell has been faulted, and the
            // rules that follow skip a null list, so one mistake does not set off several
            // messages.
            List<float>? num = g.TryGetValue("Battle_GetCrystalNum", out SheetRow? n) ? FloatList(n, "param") : null;
            List<float>? max = g.TryGetValue("Battle_MaxCrystal", out SheetRow? m) ? FloatList(m, "param") : null;
            List<int>? cost = g.TryGetValue("Battle_SupplyUpgradeCost", out SheetRow? c) ? IntList(c, "param") : null;
            // Pairs each row with its list's length to apply one rule to all three. Lists longer
            // than the minimum pass.
            foreach (var (row, count) in new[] { (n, num?.Count), (m, max?.Count), (c, cost?.Count) })
                if (row is not null && count is not null && count < MinCollectLevels)
                    Fault(row, "param", $"{count} collect levels; the battle needs {MinCollectLevels} (ten supply purchases)");
            // The list exists only when its row was found, which is why n cannot be null here.
            if (num is not null && num.Any(v => v <= 0)) Fault(n!, "param", "energy per period must be above 0");
            if (max is not null && cost is not null && c is not null)
                for (int i = 0; i < Math.Min(max.Count, cost.Count); i++)
                    if (cost[i] > max[i])
                    {
                        Fault(c, "param", $"at collect level {i} the supply price {cost[i]} is above the energy cap {max[i]}: the supply could never be bought");
                        break;
                    }

            if (g.TryGetValue("PlayerBaseUnit", out SheetRow? start))
            {
                Ref(start, "param", TableSchema.Supply, start["param"], "supply");
                // A starting supply that does not exist is reported by Ref and passes over this
                // type rule.
                if (Rows(TableSchema.Supply).TryGetValue(start["param"], out SheetRow? s) && Int(s, "Type") != (int)SupplyType.Fighter)
                    Fault(start, "param", "the starting supply must give a unit card (type 1)");
            }
            if (g.TryGetValue("PlayerBaseSupply", out SheetRow? unlocked))
                RefList(unlocked, "param", TableSchema.Supply, "supply");
        }

        void Texts()
        {
            Dictionary<string, SheetRow> texts = Rows(TableSchema.Localization);
            foreach (SheetRow r in texts.Values)
            {
                // Localization.TryLocalize looks up only texts that begin with "@", so an id
                // without it would show on screen as it stands. The empty column name places the
                // fault on the key cell.
                if (!r.Key.StartsWith('@')) Fault(r, "", "text ids begin with \"@\"");
                // Every language column must be filled, because TextOf returns the chosen column
                // as it is, without falling back to English when it is blank. A text of white
                // space alone counts as empty.
                foreach (ColumnDef col in TableSchema.Localization.Columns)
                    if (r[col.Name].Trim().Length == 0) Fault(r, col.Name, "the text is empty");
            }
            foreach (string id in RequiredTextIds)
                if (!texts.ContainsKey(id)) TableFault(TableSchema.Localization, $"the text \"{id}\" is missing");
        }

        void Sounds()
        {
            Dictionary<string, SheetRow> sounds = Rows(TableSchema.Sound);
            foreach (SheetRow r in sounds.Values)
            {
                // The loader's own rule, so the build refuses exactly what the game would refuse at run time.
                string path = r["ClipPath"];
                // The check answers null for a good path and otherwise the reason, which goes into
                // the message. An empty path is refused as well.
                if (Hivefront.Engine.Assets.ResourcePath.Check(path, allowEmpty: false, out _) is string why)
                    Fault(r, "ClipPath", $"\"{path}\" is not a relative resource path: {why}");
                AtLeast(r, "Delay", 0);
                float v = Float(r, "volume");
                // Both ends are allowed: 0 and 1 pass, 1.2 does not.
                if (v < 0 || v > 1) Fault(r, "volume", $"{r["volume"]} is outside 0 to 1");
            }
            // These keys come from code, not from a table cell, so no Ref in the other rules would
            // notice that one is gone.
            foreach (string key in RequiredSoundKeys)
                if (!sounds.ContainsKey(key)) TableFault(TableSchema.Sound, $"the sound \"{key}\" is missing");
        }
    }
}
