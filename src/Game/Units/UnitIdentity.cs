using Hivefront.Engine.Core;
using Hivefront.Game.App;

namespace Hivefront.Game.Units;

/// <summary>A unit's camp and logic tags ("1" infantry … "6" flying); logic tags are not scene tags.</summary>
public class UnitIdentity : MonoBehaviour
{
    public const string FlyTag = "6";

    public UnitCamp camp { get; set; }
    public List<string> list_tag = new();

    public bool checkHasTag(string tag) => list_tag.Contains(tag);

    public bool checkHasTags(string[] tags)
    {
        for (int i = 0; i < tags.Length; i++)
            if (list_tag.Contains(tags[i])) return true;
        return false;
    }

    public bool isFlyUnit => list_tag.Contains(FlyTag);
}
