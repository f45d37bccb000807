using System.Globalization;

namespace Hivefront.Engine.Storage;

/// <summary>
/// The stored settings on disk: the file, one backup of the previous good file, and the temporary files writes go
/// through. A write never leaves the file half written: the new text is flushed to a temporary file of its own,
/// then renamed over the file while the old one becomes the backup, and the folder is synced so the rename
/// survives a power cut. A damaged or unreadable file is renamed aside, never deleted.
/// </summary>
internal sealed class PrefsFile
{
    static int s_writes;

    public PrefsFile(string folder, string fileName)
    {
        Folder = folder;
        MainPath = Path.Combine(folder, fileName);
        BackupPath = MainPath + ".bak";
    }

    public string Folder { get; }
    public string MainPath { get; }
    public string BackupPath { get; }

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
        RemoveLeftoverTemporaries();
        ReadState main = TryRead(MainPath, out Dictionary<string, PrefValue>? mainValues, out string mainWhy);
        if (main == ReadState.Ok)
        {
            result.Values = mainValues!;
            return result;
        }

        ReadState backup = TryRead(BackupPath, out Dictionary<string, PrefValue>? backupValues, out string backupWhy);
        if (main == ReadState.Unreadable)
        {
            // Without a good backup there is nothing better to go on: leave the file alone and write nothing.
            string? unreadableAside = backup == ReadState.Ok ? KeepAside(MainPath, "unreadable") : null;
            if (unreadableAside is null)
            {
                StorageLog.Error(backup == ReadState.Ok
                    ? $"Stored settings file '{MainPath}' could not be read ({mainWhy}) and could not be renamed aside; the settings were restored from the backup '{BackupPath}' but will not be written this run."
                    : $"Stored settings file '{MainPath}' could not be read ({mainWhy}); settings start empty and will not be written this run, so the file is left as it is.");
                result.WriteBlocked = true;
                if (backup == ReadState.Ok) result.Values = backupValues!;
                return result;
            }
            result.Values = backupValues!;
            StorageLog.Warning($"Stored settings file '{MainPath}' could not be read ({mainWhy}); it was kept as '{unreadableAside}' and the settings were restored from the backup '{BackupPath}'.");
            return result;
        }

        string? mainAside = main == ReadState.Damaged ? KeepAside(MainPath, "damaged") : null;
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
                string? backupAside = KeepAside(BackupPath, "damaged");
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

    /// <summary>The backup's settings when it reads cleanly; null when it is missing, damaged or unreadable. Reports nothing.</summary>
    public Dictionary<string, PrefValue>? ReadBackup()
        => TryRead(BackupPath, out Dictionary<string, PrefValue>? values, out _) == ReadState.Ok ? values : null;

    static ReadState TryRead(string path, out Dictionary<string, PrefValue>? values, out string why)
    {
        values = null;
        why = "";
        byte[] data;
        switch (NativeFile.Kind(path))
        {
            case FileKind.Missing: return ReadState.Missing;
            case FileKind.Directory:
                why = "it is a folder, not a file";
                return ReadState.Unreadable;
            case FileKind.Special:
                // Opening a pipe waits for a writer and a device may never end: neither is opened.
                why = "it is a pipe or device, not a file";
                return ReadState.Unreadable;
        }
        try
        {
            data = SafeFile.ReadAllBytes(path);
        }
        catch (UnsafeFileException e)
        {
            why = e.Reason;
            return ReadState.Unreadable;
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

    /// <summary>Renames a damaged or unreadable file to a name of its own next to it; null when that failed.</summary>
    static string? KeepAside(string path, string why)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.{why}-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.{why}-{stamp}-{n}";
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

    /// <summary>
    /// Temporary files of writes that were cut off (the game killed, the power gone) are never read; they are
    /// removed at load. One whose writer (named in it) is still running is left to that writer.
    /// </summary>
    void RemoveLeftoverTemporaries()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            string prefix = Path.GetFileName(MainPath) + ".";
            foreach (string path in Directory.EnumerateFiles(Folder, prefix + "*tmp"))
            {
                string name = Path.GetFileName(path);
                int dash = name.IndexOf('-', prefix.Length);
                if (dash > 0 && int.TryParse(name.AsSpan(prefix.Length, dash - prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                    && pid != Environment.ProcessId && IsRunning(pid))
                    continue;
                try { File.Delete(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool IsRunning(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes the settings atomically; throws the I/O error when the disk refuses. With <paramref name="backupToo"/>
    /// the backup gets the new settings too, instead of the file they replace.
    /// </summary>
    public void Write(IReadOnlyDictionary<string, PrefValue> values, bool backupToo = false)
    {
        byte[] data = PrefsFormat.Write(values);
        Directory.CreateDirectory(Folder);
        // Names of their own per write, so two writers (two copies of the game, two threads) never share one.
        string stem = $"{MainPath}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Interlocked.Increment(ref s_writes).ToString(CultureInfo.InvariantCulture)}";
        string temp = stem + ".tmp", backupTemp = stem + ".bak.tmp";
        try
        {
            WriteFlushed(temp, data);
            // The old file becomes the backup by a copy renamed into place, so at every moment both names hold a
            // whole file (replacing by link, the backup is briefly missing, and two writers trip over each other).
            if (backupToo || File.Exists(MainPath))
            {
                WriteFlushed(backupTemp, backupToo ? data : SafeFile.ReadAllBytes(MainPath));
                File.Move(backupTemp, BackupPath, overwrite: true);
            }
            File.Move(temp, MainPath, overwrite: true);
        }
        catch
        {
            foreach (string leftover in new[] { temp, backupTemp })
            {
                try { File.Delete(leftover); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
        NativeFile.SyncFolder(Folder);
    }

    static void WriteFlushed(string path, byte[] data)
    {
        using FileStream fs = SafeFile.OpenWrite(path, FileMode.CreateNew);
        fs.Write(data);
        fs.Flush(flushToDisk: true);
    }
}
