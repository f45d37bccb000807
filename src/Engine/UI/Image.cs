/*
 * Draws pictures in interface rectangles by turning sprite or texture settings into quads and
 * triangle fans. Setters compare the new value with the old and, on a difference, mark the mesh
 * dirty; the base class then calls OnPopulateMesh at the next geometry update, so a run of changes
 * costs one rebuild. Image chooses its shape there: one quad, up to nine quads for a sliced
 * sprite, a cut quad for a bar, or a fan for a radial sweep. The radial path works in a square
 * from -1 to 1 and converts to rectangle and texture coordinates as it adds vertices. RawImage is
 * the plain counterpart: one quad over a chosen part of a texture.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Rendering;

namespace Hivefront.Engine.UI;

/// <summary>
/// A sprite (or plain colour) in its rectangle: stretched (simple), nine-sliced by the sprite's border, or filled
/// part-way (a horizontal or vertical bar, or a radial sweep like a cool-down clock).
/// </summary>
public class Image : MaskableGraphic, ILayoutElement, ICanvasRaycastFilter
{
    public enum ImageType { Simple, Sliced, Tiled, Filled }
    public enum FillMethodKind { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    /// <summary>
    /// The origin enumerations name the integers held in FillOrigin. GenerateFilled matches on the
    /// numbers, so reordering members would move the start of a fill; for example 1 is TopLeft for
    /// Radial90 but Right for Radial360.
    /// </summary>
    public enum OriginHorizontal { Left, Right }
    public enum OriginVertical { Bottom, Top }
    public enum Origin90 { BottomLeft, TopLeft, TopRight, BottomRight }
    public enum Origin180 { Bottom, Left, Top, Right }
    public enum Origin360 { Bottom, Right, Top, Left }

    Sprite? _sprite;
    ImageType _type;
    FillMethodKind _fillMethod = FillMethodKind.Radial360;
    int _fillOrigin;
    float _fillAmount = 1f;
    bool _fillClockwise = true, _preserveAspect, _fillCenter = true;
    float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; SetVerticesDirty(); } }
    }

    public ImageType Type
    {
        get => _type;
        set { if (_type != value) { _type = value; SetVerticesDirty(); } }
    }

    public FillMethodKind FillMethod
    {
        get => _fillMethod;
        // Changing the method resets the origin to 0, because the same number names a different
        // side under another method. Set FillMethod before FillOrigin, or the chosen origin is
        // lost.
        set { if (_fillMethod != value) { _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }
    }

    /// <summary>Where the fill starts; the meaning depends on the fill method (see the Origin enumerations).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } }
    }

    /// <summary>The filled fraction, 0–1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamping comes before the comparison, so raising a full bar from 1 to 1.5 changes
            // nothing and costs no rebuild.
            float v = Mathf.Clamp01(value);
            if (_fillAmount != v) { _fillAmount = v; SetVerticesDirty(); }
        }
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } }
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect != value) { _preserveAspect = value; SetVerticesDirty(); } }
    }

    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter != value) { _fillCenter = value; SetVerticesDirty(); } }
    }

    /// <summary>Divides the sprite's border for slicing: above 1 makes the borders thinner.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        // The floor of 0.01 keeps the multiplier usable as a divisor in the slicing and
        // preferred-size code, even when zero or a negative value is assigned.
        set { float v = MathF.Max(0.01f, value); if (_pixelsPerUnitMultiplier != v) { _pixelsPerUnitMultiplier = v; SetVerticesDirty(); } }
    }

    public override Texture2D? MainTexture => _sprite?.Texture;

    public bool HasBorder => _sprite is { } s && s.Border != Vector4.Zero;

    /// <summary>
    /// Collapses the anchors to one point first: with no stretch between anchors, SizeDelta is the
    /// size itself rather than a difference from the parent's size. Without a sprite the rectangle
    /// stays as it is.
    /// </summary>
    public override void SetNativeSize()
    {
        if (_sprite is null) return;
        RectTransform rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = _sprite.Size;
    }

    // ----- layout -----

    public float MinWidth => 0f;
    /// <summary>
    /// A sliced picture can shrink until its left and right borders meet, so it asks for those
    /// alone: borders of 12 and 12 with a multiplier of 2 give 12. A simple or filled one asks for
    /// the sprite's full width, and no sprite asks for 0.
    /// </summary>
    public float PreferredWidth => _sprite is null ? 0f : _type is ImageType.Sliced or ImageType.Tiled ? (_sprite.Border.X + _sprite.Border.Z) / _pixelsPerUnitMultiplier : _sprite.Size.X;
    /// <summary>
    /// LayoutUtility skips negative values, so an image states no flexible size and leaves the
    /// answer to other components on the object.
    /// </summary>
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => _sprite is null ? 0f : _type is ImageType.Sliced or ImageType.Tiled ? (_sprite.Border.Y + _sprite.Border.W) / _pixelsPerUnitMultiplier : _sprite.Size.Y;
    public float FlexibleHeight => -1f;
    /// <summary>
    /// Lower than the default priority of LayoutElement, so a size set there replaces the one from
    /// the sprite.
    /// </summary>
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>Every point of the rectangle takes pointers, whatever the picture's transparency.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;

    // ----- mesh -----

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        // Without a sprite the texture coordinates span the full unit square; the quad then shows
        // the plain colour.
        Rect uv = _sprite?.Uv ?? new Rect(0, 0, 1, 1);
        switch (_type)
        {
            // The guard sends a sliced image whose sprite is missing or has no border to the
            // default case, where it becomes one stretched quad and PreserveAspect is ignored.
            case ImageType.Sliced when HasBorder:
                GenerateSliced(vh, uv);
                break;
            case ImageType.Filled:
                GenerateFilled(vh, DrawingRect(_preserveAspect), uv);
                break;
            default:
                Rect r = DrawingRect(_preserveAspect && _type != ImageType.Sliced);
                vh.AddQuad(r.Min, r.Max, Color, uv.Min, uv.Max);
                break;
        }
    }

    /// <summary>
    /// Fits the sprite's proportions inside the rectangle and uses the pivot to share out the space
    /// left over. A square sprite in a 200 by 100 rectangle becomes 100 by 100, and a pivot of 0.5
    /// moves it 50 to the right. An empty rectangle is returned unchanged, which also avoids
    /// dividing by a zero height.
    /// </summary>
    Rect DrawingRect(bool keepAspect)
    {
        RectTransform rt = RectTransform;
        Rect r = rt.Rect;
        if (!keepAspect || _sprite is null || r.Width <= 0 || r.Height <= 0) return r;
        float spriteRatio = _sprite.Size.X / _sprite.Size.Y;
        float rectRatio = r.Width / r.Height;
        Vector2 pivot = rt.Pivot;
        // The sprite is wider in proportion than the rectangle: keep the full width and reduce the
        // height. Otherwise the height is kept and the width reduced.
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>
    /// Cuts the rectangle and the texture area at matching border lines and draws the cells between
    /// them. Requires a sprite, which the HasBorder test in OnPopulateMesh ensures. Border
    /// components run left, bottom, right, top.
    /// </summary>
    void GenerateSliced(VertexHelper vh, Rect uv)
    {
        Sprite s = _sprite!;
        Rect r = RectTransform.Rect;
        Vector4 border = s.Border / _pixelsPerUnitMultiplier;
        // Borders larger than the rectangle shrink in proportion so the corners never overlap.
        float sx = border.X + border.Z > r.Width && border.X + border.Z > 0 ? r.Width / (border.X + border.Z) : 1f;
        float sy = border.Y + border.W > r.Height && border.Y + border.W > 0 ? r.Height / (border.Y + border.W) : 1f;
        // Four cut lines from left to right. With a width of 30 and borders of 20 and 20, sx is
        // 0.75, both inner lines fall 15 in from the edges, and the middle column has no width.
        Span<float> xs = [r.XMin, r.XMin + border.X * sx, r.XMax - border.Z * sx, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + border.Y * sy, r.YMax - border.W * sy, r.YMax];
        float tw = s.Texture.Width, th = s.Texture.Height;
        // Texture cuts use the sprite's own border over the texture size, without the multiplier
        // or the shrink factor: those change how large a border is drawn, not which pixels it
        // shows.
        Span<float> us = [uv.XMin, uv.XMin + s.Border.X / tw, uv.XMax - s.Border.Z / tw, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + s.Border.Y / th, uv.YMax - s.Border.W / th, uv.YMax];
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !_fillCenter) continue;
                // Cells with no area, such as those of a zero border or a squeezed middle, add no
                // quad.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f) continue;
                vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), Color,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    void GenerateFilled(VertexHelper vh, Rect r, Rect uv)
    {
        float amount = _fillAmount;
        if (amount <= 0f) return;
        switch (_fillMethod)
        {
            case FillMethodKind.Horizontal:
                {
                    // Geometry and texture are cut by the same fraction, so the bar uncovers the
                    // picture instead of squeezing it: at 0.25 a 200-wide rectangle draws 50 units
                    // with a quarter of the texture. An origin other than Right counts as Left.
                    float w = r.Width * amount, du = uv.Width * amount;
                    if (_fillOrigin == (int)OriginHorizontal.Right)
                        vh.AddQuad(new Vector2(r.XMax - w, r.YMin), r.Max, Color, new Vector2(uv.XMax - du, uv.YMin), uv.Max);
                    else
                        vh.AddQuad(r.Min, new Vector2(r.XMin + w, r.YMax), Color, uv.Min, new Vector2(uv.XMin + du, uv.YMax));
                    return;
                }
            case FillMethodKind.Vertical:
                {
                    float h = r.Height * amount, dv = uv.Height * amount;
                    if (_fillOrigin == (int)OriginVertical.Top)
                        vh.AddQuad(new Vector2(r.XMin, r.YMax - h), r.Max, Color, new Vector2(uv.XMin, uv.YMax - dv), uv.Max);
                    else
                        vh.AddQuad(r.Min, new Vector2(r.XMax, r.YMin + h), Color, uv.Min, new Vector2(uv.XMax, uv.YMin + dv));
                    return;
                }
        }
        // A full radial fill is a plain quad, so the fan handles partial sweeps alone.
        if (amount >= 1f)
        {
            vh.AddQuad(r.Min, r.Max, Color, uv.Min, uv.Max);
            return;
        }
        // Radial fills sweep in the rectangle's normalised square ([-1, 1] on both axes), so a quarter of a
        // radial-360 fill is a quarter of the picture whatever its proportions.
        Vector2 centre;
        float rangeStart, range;
        switch (_fillMethod)
        {
            case FillMethodKind.Radial90:
                int o90 = Math.Clamp(_fillOrigin, 0, 3);
                centre = o90 switch { 0 => new(-1, -1), 1 => new(-1, 1), 2 => new(1, 1), _ => new(1, -1) };
                // Start, counter-clockwise, of the quarter turn that faces into the square from
                // the chosen corner. From the top-left corner that is -90 to 0 degrees.
                rangeStart = o90 switch { 0 => 0f, 1 => -90f, 2 => 180f, _ => 90f };
                range = 90f;
                break;
            case FillMethodKind.Radial180:
                int o180 = Math.Clamp(_fillOrigin, 0, 3);
                centre = o180 switch { 0 => new(0, -1), 1 => new(-1, 0), 2 => new(0, 1), _ => new(1, 0) };
                rangeStart = o180 switch { 0 => 0f, 1 => -90f, 2 => 180f, _ => 90f };
                range = 180f;
                break;
            default:
                int o360 = Math.Clamp(_fillOrigin, 0, 3);
                centre = Vector2.Zero;
                // Clockwise and counter-clockwise both start at the origin's edge for a full circle.
                rangeStart = o360 switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                range = 360f;
                break;
        }
        // A clockwise quarter or half fill begins at the far end of its range and turns back.
        // Radial90 from the bottom-left at 0.5 starts at 90 degrees and sweeps -45. A full circle
        // begins at the same angle in both directions.
        float startDeg = range < 360f && _fillClockwise ? rangeStart + range : rangeStart;
        float sweepDeg = (_fillClockwise ? -1f : 1f) * range * amount;
        AddRadialFan(vh, r, uv, centre, startDeg * Mathf.Deg2Rad, sweepDeg * Mathf.Deg2Rad);
    }

    /// <summary>
    /// Builds a fan whose rim is the start point, the square's corners passed on the way, and the
    /// end point. Without the corners the rim would cut straight across them. A clockwise quarter
    /// of Radial360 from the top gives (0, 1), (1, 1), (1, 0), hence two triangles. The rim needs
    /// at most six points.
    /// </summary>
    void AddRadialFan(VertexHelper vh, Rect r, Rect uv, Vector2 centre, float start, float sweep)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = 0;
        pts[n++] = BoxExit(centre, start);
        // Corners of the square strictly inside the sweep, in sweep order.
        Span<float> cornerDist = stackalloc float[4];
        Span<Vector2> corners = [new(1, 1), new(-1, 1), new(-1, -1), new(1, -1)];
        int dir = sweep < 0 ? -1 : 1;
        float total = MathF.Abs(sweep);
        for (int i = 0; i < 4; i++)
        {
            Vector2 d = corners[i] - centre;
            // For Radial90 the centre is itself a corner and has no direction from there; the huge
            // distance keeps it out of the selection below.
            if (d.LengthSquared() < 1e-6f) { cornerDist[i] = float.MaxValue; continue; }
            float a = MathF.Atan2(d.Y, d.X);
            // Angle from the start to the corner, measured in the direction of the sweep and
            // wrapped into one turn, so one comparison serves both directions.
            float dist = (a - start) * dir;
            dist %= MathF.Tau;
            if (dist < 0) dist += MathF.Tau;
            cornerDist[i] = dist;
        }
        for (int k = 0; k < 4; k++)
        {
            // Takes the nearest remaining corner on each round. The small margins leave out
            // corners lying on the start or end ray, since BoxExit already supplies those points.
            int best = -1;
            for (int i = 0; i < 4; i++)
                if (cornerDist[i] > 1e-5f && cornerDist[i] < total - 1e-5f && (best < 0 || cornerDist[i] < cornerDist[best])) best = i;
            if (best < 0) break;
            pts[n++] = corners[best];
            cornerDist[best] = float.MaxValue;
        }
        pts[n++] = BoxExit(centre, start + sweep);

        // The helper may already hold vertices, so indices count from here: c is the centre and
        // the rim points follow from c + 1.
        int c = vh.CurrentVertCount;
        vh.AddVert(ToLocal(r, centre), Color, ToUv(uv, centre));
        for (int i = 0; i < n; i++) vh.AddVert(ToLocal(r, pts[i]), Color, ToUv(uv, pts[i]));
        for (int i = 0; i < n - 1; i++)
        {
            // A clockwise sweep lists its rim the other way round, so two indices swap to give the
            // triangles the same winding as a counter-clockwise sweep.
            if (dir < 0) vh.AddTriangle(c, c + 2 + i, c + 1 + i);
            else vh.AddTriangle(c, c + 1 + i, c + 2 + i);
        }
    }

    /// <summary>Where a ray from <paramref name="from"/> at <paramref name="angle"/> leaves the square [-1, 1]².</summary>
    static Vector2 BoxExit(Vector2 from, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Takes the nearer of the two sides the ray heads towards. Components close to zero are
        // ignored: the cosine of 90 degrees comes out as a tiny negative number in single
        // precision, and from the left edge that would end the ray at its own start.
        float t = float.MaxValue;
        if (d.X > 1e-7f) t = MathF.Min(t, (1 - from.X) / d.X);
        else if (d.X < -1e-7f) t = MathF.Min(t, (-1 - from.X) / d.X);
        if (d.Y > 1e-7f) t = MathF.Min(t, (1 - from.Y) / d.Y);
        else if (d.Y < -1e-7f) t = MathF.Min(t, (-1 - from.Y) / d.Y);
        Vector2 p = from + d * t;
        return Vector2.Clamp(p, new Vector2(-1), new Vector2(1));
    }

    /// <summary>
    /// Maps -1 to the rectangle's minimum edge and 1 to its maximum; 0 lands in the middle. ToUv
    /// applies the same mapping to the texture area, which keeps picture and shape aligned.
    /// </summary>
    static Vector3 ToLocal(Rect r, Vector2 n) => new(r.X + (n.X + 1) * 0.5f * r.Width, r.Y + (n.Y + 1) * 0.5f * r.Height, 0);
    static Vector2 ToUv(Rect uv, Vector2 n) => new(uv.X + (n.X + 1) * 0.5f * uv.Width, uv.Y + (n.Y + 1) * 0.5f * uv.Height);
}

/// <summary>A texture in its rectangle, with a chosen part of it (<see cref="UvRect"/>).</summary>
public sealed class RawImage : MaskableGraphic
{
    Texture2D? _texture;
    Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture
    {
        get => _texture;
        set { if (_texture != value) { _texture = value; SetVerticesDirty(); } }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set { if (_uvRect != value) { _uvRect = value; SetVerticesDirty(); } }
    }

    public override Texture2D? MainTexture => _texture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = RectTransform.Rect;
        vh.AddQuad(r.Min, r.Max, Color, _uvRect.Min, _uvRect.Max);
    }

    public override void SetNativeSize()
    {
        if (_texture is null) return;
        RectTransform rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        // The native size is that of the chosen part: a 256-wide texture with a UvRect width of
        // 0.5 gives 128.
        rt.SizeDelta = new Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }
}
