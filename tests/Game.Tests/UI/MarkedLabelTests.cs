/*
 * Checks that a button built with a video mark keeps its caption centred while the mark is hidden
 * and moves it right while the mark shows. The mark is switched directly, and a frame is stepped
 * each time before the caption's position is read.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;
using Hivefront.Game.Content.UI;

namespace Hivefront.Game.Tests.UI;

public class MarkedLabelTests
{
    [Fact]
    public void AButtonsCaptionIsCentredWhileItsVideoMarkIsHiddenAndStepsAsideWhileItShows()
    {
        using var w = new UiWorld();
        GameObject button = UiBuild.Button("Choose", w.Canvas.Transform, new Vector2(340f, 110f), Vector2.Zero, UiBuild.ButtonBlue, "@Common_Choose", 42, "ad");
        RectTransform caption = (RectTransform)button.Transform.Find("text")!;
        GameObject mark = button.Transform.Find("ad")!.GameObject;
        w.Step();
        Assert.Equal(0f, caption.AnchoredPosition.X);

        mark.SetActive(true);
        w.Step();
        Assert.True(caption.AnchoredPosition.X > 0f);
        Vector3 icon = mark.Transform.Position, text = caption.Transform.Position;
        Assert.True(icon.X < text.X, "the mark sits left of the caption");

        // Hiding the mark again must bring back exactly zero; an offset added on each change would
        // build up here.
        mark.SetActive(false);
        w.Step();
        Assert.Equal(0f, caption.AnchoredPosition.X);
    }
}
