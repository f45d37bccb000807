using Hivefront.Engine.Core;

namespace Hivefront.Game.Data;

/// <summary>
/// Reports about the player's data. The game turns its log off at start-up, but a damaged or refused save must
/// never go unsaid: with the log off these reports go to the error stream.
/// </summary>
internal static class DataLog
{
    public static void Warning(string text) => Debug.Alert(LogType.Warning, text);

    public static void Error(string text) => Debug.Alert(LogType.Error, text);
}
