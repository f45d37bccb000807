using Hivefront.Engine.Core;

namespace Hivefront.Engine.Storage;

/// <summary>
/// Reports about the player's saved data. The game switches its log off in release, but a damaged or unwritable
/// save must never go unsaid, so with the log off these reports still reach the error stream.
/// </summary>
internal static class StorageLog
{
    public static void Info(string text) => Debug.Log(text);

    public static void Warning(string text) => Debug.Alert(LogType.Warning, text);

    public static void Error(string text) => Debug.Alert(LogType.Error, text);
}
