using Hivefront.Engine.Core;

namespace Hivefront.Game.UI;

/// <summary>A row of star slots (its children, in order), each with a lit star child named "on".</summary>
public class StarInfoItem : MonoBehaviour
{
    public const string OnName = "on";

    /// <summary>Shows <paramref name="maxStar"/> slots, the first <paramref name="star"/> of them lit; the rest are hidden.</summary>
    public void SetStarInfo(int star, int maxStar)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform slot = Transform.GetChild(i);
            bool shown = i < maxStar;
            slot.GameObject.SetActive(shown);
            if (shown) slot.Find(OnName)?.GameObject.SetActive(i < star);
        }
    }
}
