using Hivefront.Engine.Core;
using Hivefront.Game.App;

namespace Hivefront.Game.Util;

/// <summary>Three quality levels for effects and detail, from the platform's system version.</summary>
public class DeviceQualityUtils : MonoBehaviour
{
    public enum QualityType
    {
        Best = 0,
        Middle = 1,
        Low = 2,
    }

    /// <summary>Version 29 and up is best, 25 to 28 middle, an unknown version (−1) middle too, anything older low.</summary>
    public static QualityType GetDeviceQuality() => QualityOf(GameApplication.Instance.GetSystemVersion());

    public static QualityType QualityOf(int version) => version switch
    {
        >= 29 => QualityType.Best,
        >= 25 => QualityType.Middle,
        -1 => QualityType.Middle,
        _ => QualityType.Low,
    };
}
