using Hivefront.Engine.Core;
using Hivefront.Game.App;

namespace Hivefront.Game.Units;

// Stand-in until the units land.
public class UnitIdentity : MonoBehaviour
{
    public UnitCamp camp { get; set; }
}
