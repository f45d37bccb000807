/*
 * Checks the meshes that Image builds for filled, sliced and aspect-preserving pictures, without
 * drawing anything. A test sets properties on an Image, reads CurrentMesh, and compares the
 * covered area, outer bounds and texture coordinates with values worked out from the rectangle.
 * Properties are changed and the mesh read again with no frame step in between, so CurrentMesh
 * itself has to notice the change.
 */
using System.Numerics;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.UI;
using static Hivefront.Engine.Tests.UI.UiTestKit;

namespace Hivefront.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// The picture is 200×100 around its centre, so the full area is 20000 and the corners are
    /// (-100, -50) and (100, 50). The origin is a plain int because its meaning depends on the
    /// method; callers cast the enum that belongs to it.
    /// </summary>
    static Image FilledImage(Image.FillMethodKind method, int origin, float amount, bool clockwise = true)
    {
        // Only its set-up is needed: the canvas is made after it, and no frame is stepped.
        new HeadlessHost();
        Canvas canvas = CanvasFactory.Create("Canvas");
        Image img = Image("bar", canvas.Transform, new Vector2(200, 100));
        img.Type = Hivefront.Engine.UI.Image.ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        return img;
    }

    /// <summary>
    /// Starts from an inverted box, so an empty mesh would give a min above its max. Callers need
    /// at least one vertex.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Bounds(VertexHelper vh)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (UIVertex v in vh.Vertices)
        {
            min = Vector2.Min(min, new Vector2(v.Position.X, v.Position.Y));
            max = Vector2.Max(max, new Vector2(v.Position.X, v.Position.Y));
        }
        return (min, max);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void HorizontalFillCoversTheFractionFromItsOrigin(float amount)
    {
        Image left = FilledImage(Hivefront.Engine.UI.Image.FillMethodKind.Horizontal, (int)Hivefront.Engine.UI.Image.OriginHorizontal.Left, amount);
        VertexHelper mesh = left.CurrentMesh;
        // At 0.25 the area is 5000, x runs from -100 to -50 and U reaches 0.25.
        Assert.Equal(20000 * amount, mesh.Area(), 1);
        if (amount == 0f)
        {
            // An empty fill makes no vertices at all, so there are no bounds to compare.
            Assert.Equal(0, mesh.CurrentVertCount);
            return;
        }
        (Vector2 min, Vector2 max) = Bounds(mesh);
        AssertNear(new Vector2(-100, -50), min);
        AssertNear(new Vector2(-100 + 200 * amount, 50), max);
        // The largest U equals the fraction, which shows that the picture is cut off and not
        // squeezed into the smaller area.
        float maxU = 0f;
        foreach (UIVertex v in mesh.Vertices) maxU = MathF.Max(maxU, v.Uv0.X);
        Assert.Equal(amount, maxU, 4);

        left.FillOrigin = (int)Hivefront.Engine.UI.Image.OriginHorizontal.Right;
        (min, max) = Bounds(left.CurrentMesh);
        // The same share now hangs on the right edge: at 0.25, x runs from 50 to 100.
        AssertNear(new Vector2(100 - 200 * amount, -50), min);
        AssertNear(new Vector2(100, 50), max);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void RadialFillSweepsTheFractionOfThePicture(float amount)
    {
        Image clock = FilledImage(Hivefront.Engine.UI.Image.FillMethodKind.Radial360, (int)Hivefront.Engine.UI.Image.Origin360.Bottom, amount);
        VertexHelper mesh = clock.CurrentMesh;
        // At 0.25 the sweep covers the lower left quarter (100 × 50 = 5000), at 0.5 the whole left
        // half.
        Assert.Equal(20000 * amount, mesh.Area(), 0);
        // At 0 there is nothing to bound and at 1 both sides are covered, so the direction shows
        // only in between.
        if (amount is 0.25f or 0.5f)
        {
            // Clockwise from the bottom runs over the left side first; counter-clockwise over the right.
            (Vector2 min, Vector2 max) = Bounds(mesh);
            Assert.True(max.X <= 1e-3f, $"clockwise fill reaches x {max.X}");
            Assert.Equal(-50, min.Y, 3);
            if (amount == 0.25f) Assert.True(max.Y <= 1e-3f);
            clock.FillClockwise = false;
            (min, max) = Bounds(clock.CurrentMesh);
            Assert.True(min.X >= -1e-3f, $"counter-clockwise fill reaches x {min.X}");
            Assert.Equal(20000 * amount, clock.CurrentMesh.Area(), 0);
        }
        // Texture coordinates follow the positions across the picture.
        foreach (UIVertex v in mesh.Vertices)
            AssertNear(new Vector2((v.Position.X + 100) / 200, (v.Position.Y + 50) / 100), v.Uv0);
    }

    [Fact]
    public void OtherFillsAndOriginsCoverTheirShare()
    {
        Image img = FilledImage(Hivefront.Engine.UI.Image.FillMethodKind.Vertical, (int)Hivefront.Engine.UI.Image.OriginVertical.Top, 0.25f);
        (Vector2 min, Vector2 max) = Bounds(img.CurrentMesh);
        // A quarter of the height of 100 is 25, taken from the top: y 25 to 50 over the full
        // width.
        AssertNear(new Vector2(-100, 25), min);
        AssertNear(new Vector2(100, 50), max);

        // Half of the quarter turn must cut along the diagonal into two equal halves. A true
        // 45-degree ray from this corner would cut off a triangle of 100 × 100 / 2 = 5000, so the
        // angle has to be stretched to the picture's shape.
        img.FillMethod = Hivefront.Engine.UI.Image.FillMethodKind.Radial90;
        img.FillOrigin = (int)Hivefront.Engine.UI.Image.Origin90.BottomLeft;
        img.FillAmount = 0.5f;
        Assert.Equal(10000, img.CurrentMesh.Area(), 0);

        // Seen from the middle of the bottom edge, half of a clockwise half turn is the left half
        // of the picture, 100 × 100.
        img.FillMethod = Hivefront.Engine.UI.Image.FillMethodKind.Radial180;
        img.FillOrigin = (int)Hivefront.Engine.UI.Image.Origin180.Bottom;
        img.FillAmount = 0.5f;
        Assert.Equal(10000, img.CurrentMesh.Area(), 0);
        (min, max) = Bounds(img.CurrentMesh);
        Assert.True(max.X <= 1e-3f);

        img.FillMethod = Hivefront.Engine.UI.Image.FillMethodKind.Radial360;
        img.FillOrigin = (int)Hivefront.Engine.UI.Image.Origin360.Top;
        img.FillAmount = 0.75f;
        Assert.Equal(15000, img.CurrentMesh.Area(), 0);
    }

    [Fact]
    public void SlicedImagesKeepTheirBordersAndPreserveAspectFitsTheSprite()
    {
        new HeadlessHost();
        Canvas canvas = CanvasFactory.Create("Canvas");
        Texture2D panel = Texture2D.RoundedPanel(64, 64, 12, Hivefront.Engine.Core.Color.White);
        Image img = Image("panel", canvas.Transform, new Vector2(200, 100));
        img.Sprite = Sprite.Create(panel, "panel", new Vector4(10, 10, 10, 10));
        img.Type = Hivefront.Engine.UI.Image.ImageType.Sliced;
        VertexHelper mesh = img.CurrentMesh;
        // Three columns by three rows make nine quads, each with four vertices of its own.
        Assert.Equal(36, mesh.CurrentVertCount);
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        // The borders keep their width of 10 while the middle stretches to fill the remaining 180.
        Assert.Equal(new[] { -100f, -90f, 90f, 100f }, xs);
        Assert.Equal(20000, mesh.Area(), 0);
        img.FillCenter = false;
        // The centre quad of 180 × 80 = 14400 goes, and a frame of 5600 is left.
        Assert.Equal(20000 - 180 * 80, img.CurrentMesh.Area(), 0);

        Image icon = Image("icon", canvas.Transform, new Vector2(100, 100));
        // Twice as wide as high, so in the square of 100 the width decides: the picture is 100 ×
        // 50, centred.
        icon.Sprite = Sprite.Create(new Texture2D(100, 50), "wide");
        icon.PreserveAspect = true;
        (Vector2 min, Vector2 max) = Bounds(icon.CurrentMesh);
        AssertNear(new Vector2(-50, -25), min);
        AssertNear(new Vector2(50, 25), max);

        // The mesh is rebuilt when the rectangle changes, not on every read.
        icon.RectTransform.SizeDelta = new Vector2(200, 200);
        (min, max) = Bounds(icon.CurrentMesh);
        // The same ratio in a square of 200 gives 200 × 100.
        AssertNear(new Vector2(100, 50), max);
    }
}
