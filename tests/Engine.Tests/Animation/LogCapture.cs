/*
 * Subscribes to the static Debug.MessageLogged event and keeps the text of matching lines until
 * disposed, so it must be created before the action under test and released so later tests' lines
 * do not reach it.
 */
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Tests.Animation;

/// <summary>Collects log lines of one kind while in scope.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly LogType _type;
    public readonly List<string> Lines = new();

    public LogCapture(LogType type = LogType.Warning)
    {
        _type = type;
        Debug.MessageLogged += OnMessage;
    }

    void OnMessage(LogType type, string text)
    {
        if (type == _type) Lines.Add(text);
    }

    public void Dispose() => Debug.MessageLogged -= OnMessage;
}
