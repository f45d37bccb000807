using Hivefront.Engine.Core;

namespace Hivefront.Engine.Tests.Tweening;

/// <summary>Collects warnings, errors and exceptions the current world logs while it is open.</summary>
sealed class LogCapture : IDisposable
{
    public readonly List<string> Problems = new();

    public LogCapture()
    {
        Debug.ConsoleOutput = false;
        Debug.MessageLogged += OnMessage;
    }

    void OnMessage(LogType type, string text)
    {
        if (type != LogType.Log) Problems.Add($"{type}: {text}");
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnMessage;
    }
}
