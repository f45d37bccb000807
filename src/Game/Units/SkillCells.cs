using System.Globalization;
using System.Runtime.CompilerServices;
using Hivefront.Game.Config;

namespace Hivefront.Game.Units;

/// <summary>
/// A skill row's list cells read once per row (its ranges and its action keys), so the per-frame range test and every
/// cast read numbers instead of splitting text. A table read again brings new rows and so new readings.
/// </summary>
public static class SkillCells
{
    sealed class Read
    {
        public float First, Second;
        public string[] Actions = Array.Empty<string>();
    }

    static readonly ConditionalWeakTable<ActiveSkillTemplate, Read> s_read = new();

    /// <summary>The first number of the range cell: a circle's radius, a ring's outer radius; 0 when there is none.</summary>
    public static float Range(ActiveSkillTemplate skill) => Of(skill).First;

    /// <summary>The second number of the range cell: a ring's inner radius; 0 when there is none.</summary>
    public static float InnerRange(ActiveSkillTemplate skill) => Of(skill).Second;

    /// <summary>The action keys of the skill, in order.</summary>
    public static string[] Actions(ActiveSkillTemplate skill) => Of(skill).Actions;

    static Read Of(ActiveSkillTemplate skill) => s_read.GetValue(skill, static s =>
    {
        string[] parts = s.Range.Split(';');
        return new Read
        {
            First = Number(parts, 0),
            Second = Number(parts, 1),
            Actions = s.ActiontList.Length == 0 ? Array.Empty<string>() : s.ActiontList.Split(';'),
        };
    });

    static float Number(string[] parts, int index)
        => index < parts.Length && float.TryParse(parts[index], NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;
}
