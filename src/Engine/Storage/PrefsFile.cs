using System.Globalization;

namespace Hivefront.Engine.Storage;

/// <summary>
/// The stored settings on disk: the file, one backup of the previous good file, and the temporary file a write
/// goes through. A write never leaves the file half written: the new text is flushed to the temporary file, then
/// renamed over the file while the old one becomes the backup. A damaged file is renamed aside, never deleted.
/// </summary>
internal sealed class PrefsFile
{
    public PrefsFile(string folder, string fileName)
    {
        Folder = folder;
        MainPath = Path.Combine(folder, fileName);
        BackupPath = MainPath + ".bak";
        TempPath = MainPath + ".tmp";
    }

    public string Folder { get; }
    public string MainPath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    public sealed class LoadResult
    {
        public Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);
        /// <summary>The file exists but could not be read (not damaged, just unreadable): writing would replace it unseen.</summary>
        public bool WriteBlocked;
    }

    enum ReadState { Ok, Missing, Damaged, Unreadable }

    /// <summary>Reads the settings, falling back to the backup; reports any trouble once and never throws.</summary>
    public LoadResult Load()
    {
        var result = new LoadResult();
        ReadState main = TryRead(MainPath, out Dictionary<string, PrefValue>? mainValues, out string mainWhy);
        if (main == ReadState.Ok)
        {
            result.Values = mainValues!;
            return result;
        }
        if (main == ReadState.Unreadable)
        {
            StorageLog.Error($"Stored settings file '{MainPath}' could not be read ({mainWhy}); settings start empty and will not be written this run, so the file is left as it is.");
            result.WriteBlocked = true;
            return result;
        }

        ReadState backup = TryRead(BackupPath, out Dictionary<string, PrefValue>? backupValues, out string backupWhy);
        string? mainAside = main == ReadState.Damaged ? KeepAside(MainPath) : null;
        if (main == ReadState.Damaged && mainAside is null)
        {
            // It could not be moved: leave everything in place rather than write over it.
            StorageLog.Error($"Stored settings file '{MainPath}' is damaged ({mainWhy}) and could not be renamed aside; settings will not be written this run.");
            result.WriteBlocked = true;
            if (backup == ReadState.Ok) result.Values = backupValues!;
            return result;
        }

        switch (backup)
        {
            case ReadState.Ok:
                result.Values = backupValues!;
                if (main == ReadState.Damaged)
                    StorageLog.Warning($"Stored settings file '{MainPath}' is damaged ({mainWhy}); it was kept as '{mainAside}' and the settings were restored from the backup '{BackupPath}'.");
                else
                    StorageLog.Warning($"Stored settings file '{MainPath}' is missing; the settings were restored from the backup '{BackupPath}'.");
                break;
            case ReadState.Damaged:
                string? backupAside = KeepAside(BackupPath);
                if (backupAside is null) result.WriteBlocked = true;
                string kept = mainAside is null ? "" : $"'{mainAside}' and ";
                StorageLog.Error(main == ReadState.Damaged
                    ? $"Stored settings file '{MainPath}' ({mainWhy}) and its backup '{BackupPath}' ({backupWhy}) are both damaged; they were kept as {kept}'{backupAside ?? BackupPath}', and the settings start empty."
                    : $"Stored settings file '{MainPath}' is missing and its backup '{BackupPath}' is damaged ({backupWhy}); the backup was kept as '{backupAside ?? BackupPath}', and the settings start empty.");
                break;
            case ReadState.Unreadable:
                result.WriteBlocked = true;
                StorageLog.Error($"Stored settings backup '{BackupPath}' could not be read ({backupWhy}); settings start empty and will not be written this run.");
                break;
            default:
                if (main == ReadState.Damaged)
                    StorageLog.Error($"Stored settings file '{MainPath}' is damaged ({mainWhy}) and there is no backup; it was kept as '{mainAside}', and the settings start empty.");
                break;
        }
        return result;
    }

    static ReadState TryRead(string path, out Dictionary<string, PrefValue>? values, out string why)
    {
        values = null;
        why = "";
        byte[] data;
        try
        {
            if (!File.Exists(path)) return ReadState.Missing;
            data = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException) { return ReadState.Missing; }
        catch (DirectoryNotFoundException) { return ReadState.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return ReadState.Unreadable;
        }
        try
        {
            values = PrefsFormat.Read(data);
            return ReadState.Ok;
        }
        catch (FormatException e)
        {
            why = e.Message;
            return ReadState.Damaged;
        }
    }

    /// <summary>Renames a damaged file to a name of its own next to it; null when that failed.</summary>
    static string? KeepAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the settings atomically; throws the I/O error when the disk refuses.</summary>
    public void Write(IReadOnlyDictionary<string, PrefValue> values)
    {
        byte[] data = PrefsFormat.Write(values);
        Directory.CreateDirectory(Folder);
        try
        {
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(MainPath))
                File.Replace(TempPath, MainPath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, MainPath);
        }
        catch
        {
            try { File.Delete(TempPath); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
