using System.Collections.Immutable;
using System.Numerics;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.UI;

/// <summary>
/// A dark copy of the text on the same object drawn behind it, offset by <see cref="EffectDistance"/> (local units,
/// so it scales with the text): what keeps light text readable over a light background.
/// </summary>
public class Shadow : Behaviour
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Offset of the copy in the text's local units; the default drops it one unit right and down.</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>The copy takes the text's own opacity too, so it fades with the text.</summary>
    public bool UseGraphicAlpha { get; set; } = true;

    /// <summary>Offsets of the copies, in draw order (the text itself comes after them).</summary>
    public virtual int CopyCount => 1;

    public virtual Vector2 CopyOffset(int index) => EffectDistance;
}

/// <summary>
/// A rim round every glyph: copies of the text in <see cref="Shadow.EffectColor"/> at the eight compass points of
/// <see cref="Shadow.EffectDistance"/>, drawn behind it. Eight rather than four copies close the notches a
/// diagonal-only rim leaves on straight strokes.
/// </summary>
public sealed class Outline : Shadow
{
    static readonly ImmutableArray<Vector2> s_directions =
    [
        new(1, 1), new(-1, 1), new(1, -1), new(-1, -1), new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
    ];

    public override int CopyCount => s_directions.Length;

    public override Vector2 CopyOffset(int index)
    {
        Vector2 d = s_directions[index];
        Vector2 r = new(MathF.Abs(EffectDistance.X), MathF.Abs(EffectDistance.Y));
        return d * r;
    }
}
