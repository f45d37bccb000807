using System.Globalization;
using System.Text;
using Hivefront.Engine.Core;

namespace Hivefront.Engine.Storage;

/// <summary>
/// The game's log file, "log.txt" in the data folder: every warning, error and exception (with its stack) of the
/// run, with the time, whether the in-game log is switched on or off; the console is left as it is. Each run
/// starts a new file and keeps the last runs' as "log.1.txt" (the latest) to "log.3.txt"; a file that grows past
/// <see cref="MaxBytes"/> is rotated the same way, so a fault repeated every frame cannot fill the disk.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "log.txt";
    public const int KeptFiles = 3;
    public const long MaxBytes = 2 * 1024 * 1024;

    static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly object _lock = new();
    readonly long _maxBytes;
    StreamWriter? _writer;
    bool _failed;

    LogFile(string folder, long maxBytes)
    {
        Folder = folder;
        _maxBytes = maxBytes;
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>
    /// Rotates the last run's log away and starts this run's. With a world on this thread it listens to that world's
    /// problems until disposed; a program opening it before its world hands <see cref="Write"/> to the run's options
    /// (<see cref="Hosting.RunOptions.Log"/>) instead.
    /// </summary>
    public static LogFile Open(string folder, long maxBytes = MaxBytes)
    {
        var log = new LogFile(folder, maxBytes);
        lock (log._lock) log.Start();
        log._heard = World.CurrentOrNull;
        if (log._heard is not null) log._heard.Logging.Problems += log.Write;
        return log;
    }

    World? _heard;

    /// <summary>Writes one entry. A log that cannot be written says so once on the error stream and goes quiet.</summary>
    public void Write(LogType type, string text)
    {
        lock (_lock)
        {
            if (_writer is null) return;
            try
            {
                if (_writer.BaseStream.Length >= _maxBytes)
                {
                    _writer.WriteLine($"{Stamp()} the log goes on in a new file ({FileName} passed {_maxBytes / 1024} KB).");
                    _writer.Dispose();
                    _writer = null;
                    Start();
                    if (_writer is null) return;
                }
                string kind = type switch
                {
                    LogType.Warning => "warning",
                    LogType.Error => "error",
                    LogType.Exception => "exception",
                    _ => "info",
                };
                _writer.WriteLine($"{Stamp()} {kind}: {text}");
                _writer.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(e);
            }
        }
    }

    void Start()
    {
        try
        {
            Rotate();
            _writer = new StreamWriter(SafeFile.OpenWrite(FilePath, FileMode.Create), s_utf8, 4096);
            _writer.WriteLine($"{Stamp()} {Application.ProductName} {Application.Version} log (process {Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}): warnings, errors and exceptions of this run.");
            _writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    /// <summary>log.txt becomes log.1.txt, log.1.txt log.2.txt and so on; the oldest goes.</summary>
    void Rotate()
    {
        string Numbered(int n) => Path.Combine(Folder, $"log.{n.ToString(CultureInfo.InvariantCulture)}.txt");
        if (!File.Exists(FilePath)) return;
        File.Delete(Numbered(KeptFiles));
        for (int n = KeptFiles - 1; n >= 1; n--)
            if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1));
        File.Move(FilePath, Numbered(1));
    }

    void Fail(Exception e)
    {
        try { _writer?.Dispose(); }
        catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        _writer = null;
        if (_failed) return;
        _failed = true;
        Console.Error.WriteLine($"warning: the log file '{FilePath}' cannot be written ({e.Message}); the run goes on without it.");
    }

    static string Stamp() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (_heard is not null) _heard.Logging.Problems -= Write;
        lock (_lock)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
