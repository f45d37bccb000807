using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.UI;

namespace Hivefront.Game.UI;

/// <summary>
/// A button's caption beside its optional mark (the video icon): moved aside while the mark shows, centred on the
/// button while it is hidden, so a button whose mark comes and goes never looks off-centre.
/// </summary>
public class MarkedLabel : MonoBehaviour
{
    public RectTransform? label;
    public GameObject? mark;
    /// <summary>How far right the caption sits while the mark shows.</summary>
    public float shift;

    protected override void LateUpdate() => Place();

    public void Place()
    {
        if (label is null || mark is null) return;
        float x = mark.ActiveSelf ? shift : 0f;
        if (label.AnchoredPosition.X != x) label.AnchoredPosition = new Vector2(x, label.AnchoredPosition.Y);
    }
}
