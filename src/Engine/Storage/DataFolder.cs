using System.Collections.Immutable;
using System.Globalization;
using Hivefront.Engine.Core;
using Microsoft.Win32.SafeHandles;

namespace Hivefront.Engine.Storage;

/// <summary>
/// The data folder of a run, checked and held: created when missing, proven writable, and locked for as long as
/// the run lasts, so a second copy of the game on the same folder is turned away before it reads or writes
/// anything (two copies saving over each other would each lose the other's progress). The lock is the operating
/// system's: it goes with the process, however the process ends. It is held on the folder itself as well as on
/// the lock file, so deleting the file under a running copy does not let a second copy in.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public static string LockFileName => Application.ProductName.ToLowerInvariant() + ".lock";

    public enum Status { Ready, Bad, InUse }

    readonly FileStream _lock;
    readonly SafeFileHandle? _folderLock;

    DataFolder(string path, FileStream lockFile, SafeFileHandle? folderLock)
    {
        Path = path;
        _lock = lockFile;
        _folderLock = folderLock;
    }

    /// <summary>The folder's full path.</summary>
    public string Path { get; }

    /// <summary>
    /// Makes <paramref name="path"/> ready for the run. <paramref name="folder"/> is set when it is
    /// <see cref="Status.Ready"/>; otherwise <paramref name="why"/> says what is wrong in a sentence for the player.
    /// </summary>
    public static Status Open(string path, out DataFolder? folder, out string why)
    {
        folder = null;
        why = "";
        string full;
        try { full = System.IO.Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            why = $"the data folder '{path}' is not a usable path ({e.Message})";
            return Status.Bad;
        }

        switch (NativeFile.Kind(full))
        {
            case FileKind.File:
                why = $"the data folder '{full}' is a file, not a folder";
                return Status.Bad;
            case FileKind.Special:
                why = $"the data folder '{full}' is a pipe or device, not a folder";
                return Status.Bad;
            case FileKind.Missing:
                string? blocker = FileAbove(full);
                if (blocker is not null)
                {
                    why = $"the data folder '{full}' cannot be made: '{blocker}' is a file, not a folder";
                    return Status.Bad;
                }
                try { Directory.CreateDirectory(full); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    why = $"the data folder '{full}' could not be created ({e.Message})";
                    return Status.Bad;
                }
                break;
        }

        foreach (string name in OwnFiles)
        {
            if (NativeFile.Kind(System.IO.Path.Combine(full, name)) != FileKind.Directory) continue;
            why = $"the data folder '{full}' holds a folder named '{name}' where the game keeps a file of that name; move it away";
            return Status.Bad;
        }

        // The folder itself is locked as well as the lock file: deleting the file under a running copy must not
        // let a second one in.
        SafeFileHandle? folderLock = SafeFile.OpenFolder(full);
        if (folderLock is not null && !SafeFile.TryLock(folderLock))
        {
            folderLock.Dispose();
            why = InUse(full);
            return Status.InUse;
        }

        string lockPath = System.IO.Path.Combine(full, LockFileName);
        FileStream? lockFile = null;
        try
        {
            lockFile = OpenLock(lockPath);
            if (lockFile is null)
            {
                folderLock?.Dispose();
                why = InUse(full);
                return Status.InUse;
            }
            // Who holds the folder, for whoever looks.
            lockFile.SetLength(0);
            lockFile.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            lockFile.Flush(flushToDisk: true);
            ProbeWrite(full);
        }
        catch (UnsafeFileException e)
        {
            lockFile?.Dispose();
            folderLock?.Dispose();
            why = $"the data folder '{full}' cannot be used: {e.Message}";
            return Status.Bad;
        }
        catch (IOException e) when (lockFile is null && IsHeldElsewhere(e))
        {
            folderLock?.Dispose();
            why = InUse(full);
            return Status.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lockFile?.Dispose();
            folderLock?.Dispose();
            why = $"the data folder '{full}' cannot be written ({e.Message})";
            return Status.Bad;
        }
        folder = new DataFolder(full, lockFile, folderLock);
        return Status.Ready;
    }

    /// <summary>The files the engine keeps in the folder: a folder in the place of one would fail every write to it.</summary>
    static readonly ImmutableArray<string> OwnFiles =
        [PlayerPrefs.FileName, PlayerPrefs.FileName + ".bak", LogFile.FileName, Services.Analytics.FileName];

    static string InUse(string full)
        => $"the data folder '{full}' is in use by another copy of the game; close it first, or pick another folder with --data-dir";

    /// <summary>The lock file, open and locked; null when another process holds it.</summary>
    static FileStream? OpenLock(string lockPath)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            if (SafeFile.Refusal(lockPath) is string why) throw new UnsafeFileException(lockPath, why);
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        FileStream fs = SafeFile.OpenWrite(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite);
        if (SafeFile.TryLock(fs.SafeFileHandle)) return fs;
        fs.Dispose();
        return null;
    }

    /// <summary>
    /// Saves make a file in the folder and rename it into place, so that is what the start tries: a lock file
    /// that can be written says nothing about the folder (it may be read-only around it).
    /// </summary>
    static void ProbeWrite(string full)
    {
        string probe = System.IO.Path.Combine(full, $"{LockFileName}.probe-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
        string renamed = probe + ".renamed";
        try
        {
            using (FileStream fs = SafeFile.OpenWrite(probe, FileMode.Create))
            {
                fs.WriteByte((byte)'\n');
                fs.Flush(flushToDisk: true);
            }
            File.Move(probe, renamed, overwrite: true);
        }
        finally
        {
            foreach (string leftover in new[] { probe, renamed })
            {
                try { File.Delete(leftover); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>The nearest existing path above a missing folder, when it is a file (so nothing can be made under it).</summary>
    static string? FileAbove(string full)
    {
        for (string? dir = System.IO.Path.GetDirectoryName(full); dir is not null; dir = System.IO.Path.GetDirectoryName(dir))
        {
            switch (NativeFile.Kind(dir))
            {
                case FileKind.Missing: continue;
                case FileKind.File or FileKind.Special: return dir;
                default: return null;
            }
        }
        return null;
    }

    /// <summary>The sharing violation of a lock held by another process (Windows), or the refused lock (Linux, macOS).</summary>
    static bool IsHeldElsewhere(IOException e)
        => e.GetType() == typeof(IOException) && e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    /// <summary>Lets the folder go (another copy of the game may then take it).</summary>
    public void Dispose()
    {
        _lock.Dispose();
        _folderLock?.Dispose();
    }
}
