using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Hivefront.Engine.Storage;

/// <summary>A path refused by <see cref="SafeFile"/>: a link, a pipe, a device, a socket or a folder where a file belongs.</summary>
public sealed class UnsafeFileException(string path, string reason) : IOException($"'{path}' {reason}")
{
    public string Reason { get; } = reason;
}

/// <summary>
/// The one way the game opens a file of its data folder. Only a regular file is opened: never through a link in
/// the file's place (a link could send a write, or a read, anywhere outside the folder), and never a pipe, device
/// or socket (opening a pipe waits for a writer, reading a device may never end). On Linux and macOS the open
/// itself refuses the link and cannot block, and the kind is checked on the open file, so nothing can be swapped
/// in between the check and the use. A path the player names (a screenshot to check) may be a link.
/// </summary>
public static partial class SafeFile
{
    public const string LinkReason = "is a link; the game never reads or writes a file of its folder through a link (remove the link)";
    public const string FolderReason = "is a folder, not a file";
    public const string SpecialReason = "is a pipe, device or socket, not a file";

    /// <summary>Opens an existing file for reading.</summary>
    public static FileStream OpenRead(string path, bool followLinks = false)
        => Open(path, FileMode.Open, FileAccess.Read, followLinks);

    /// <summary>
    /// Opens a file for writing where it stands (<see cref="FileMode.Create"/>, <see cref="FileMode.OpenOrCreate"/>,
    /// <see cref="FileMode.Append"/> or <see cref="FileMode.CreateNew"/>).
    /// </summary>
    public static FileStream OpenWrite(string path, FileMode mode, FileAccess access = FileAccess.Write)
        => Open(path, mode, access, followLinks: false);

    /// <summary>All of a file's bytes, at most <paramref name="maxBytes"/> (more is refused, since the file may be endless).</summary>
    public static byte[] ReadAllBytes(string path, bool followLinks = false, long maxBytes = 64L * 1024 * 1024)
    {
        using FileStream fs = OpenRead(path, followLinks);
        long length = fs.Length;
        if (length > maxBytes) throw new IOException($"'{path}' is larger than {maxBytes / (1024 * 1024)} MB");
        var data = new byte[length];
        int total = 0, n;
        while (total < data.Length && (n = fs.Read(data, total, data.Length - total)) > 0) total += n;
        return total == data.Length ? data : data[..total];
    }

    /// <summary>The reason the path would be refused, or null when it is a regular file or missing. Opens nothing.</summary>
    public static string? Refusal(string path)
    {
        try
        {
            if (new FileInfo(path).LinkTarget is not null) return LinkReason;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return NativeFile.Kind(path) switch
        {
            FileKind.Directory => FolderReason,
            FileKind.Special => SpecialReason,
            _ => null,
        };
    }

    static FileStream Open(string path, FileMode mode, FileAccess access, bool followLinks)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
        {
            try
            {
                SafeFileHandle handle = OpenUnix(path, mode, access, followLinks);
                var fs = new FileStream(handle, access, 1);
                if (mode == FileMode.Append) fs.Seek(0, SeekOrigin.End);
                return fs;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
        }
        if (!followLinks || mode != FileMode.Open)
        {
            if (Refusal(path) is string why) throw new UnsafeFileException(path, why);
        }
        else if (NativeFile.Kind(path) is FileKind.Directory or FileKind.Special)
        {
            throw new UnsafeFileException(path, NativeFile.Kind(path) == FileKind.Directory ? FolderReason : SpecialReason);
        }
        return new FileStream(path, mode, access, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
    }

    const int EPERM = 1, ENOENT = 2, ENXIO = 6, EACCES = 13, EEXIST = 17, ENOTDIR = 20, EISDIR = 21;

    static SafeFileHandle OpenUnix(string path, FileMode mode, FileAccess access, bool followLinks)
    {
        Flags f = Flags.Current;
        int flags = access switch { FileAccess.Read => 0, FileAccess.Write => 1, _ => 2 } | f.NonBlock | f.CloseOnExec;
        if (!followLinks) flags |= f.NoFollow;
        flags |= mode switch
        {
            FileMode.Create => f.Create | f.Truncate,
            FileMode.CreateNew => f.Create | f.Exclusive,
            FileMode.OpenOrCreate or FileMode.Append => f.Create,
            FileMode.Truncate => f.Truncate,
            _ => 0,
        };
        int fd = OperatingSystem.IsLinux() ? Linux.Open(path, flags, 0x1B6) : Mac.Open(path, flags, 0x1B6);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == f.LinkLoop && !followLinks && IsLink(path)) throw new UnsafeFileException(path, LinkReason);
            throw errno switch
            {
                ENOENT or ENOTDIR => new FileNotFoundException($"'{path}' does not exist", path),
                EISDIR => new UnsafeFileException(path, FolderReason),
                ENXIO => new UnsafeFileException(path, SpecialReason),
                EEXIST => new IOException($"'{path}' already exists"),
                EACCES or EPERM => new UnauthorizedAccessException($"'{path}' may not be {(access == FileAccess.Read ? "read" : "written")} (permission denied)"),
                _ => new IOException($"'{path}' could not be opened ({Marshal.GetPInvokeErrorMessage(errno)})"),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        FileKind kind = NativeFile.KindOf(handle);
        if (kind != FileKind.File)
        {
            handle.Dispose();
            throw new UnsafeFileException(path, kind == FileKind.Directory ? FolderReason : SpecialReason);
        }
        return handle;
    }

    static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Takes the system's exclusive lock on an open file or folder without waiting: false when another process
    /// holds it. Where the system has no such lock (or the file system refuses it), true.
    /// </summary>
    public static bool TryLock(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return true;
        const int LOCK_EX = 2, LOCK_NB = 4;
        try
        {
            int rc = OperatingSystem.IsLinux() ? Linux.Flock(handle, LOCK_EX | LOCK_NB) : Mac.Flock(handle, LOCK_EX | LOCK_NB);
            if (rc == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            return errno != 11 && errno != 35; // EWOULDBLOCK on Linux, macOS: held by another process
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return true; }
    }

    /// <summary>An open handle on a folder (to hold its lock), or null where folders cannot be opened so.</summary>
    public static SafeFileHandle? OpenFolder(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            Flags f = Flags.Current;
            int fd = OperatingSystem.IsLinux() ? Linux.Open(path, f.Directory | f.CloseOnExec, 0) : Mac.Open(path, f.Directory | f.CloseOnExec, 0);
            return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
    }

    /// <summary>open(2)'s flags, which differ between systems (and, for a few, between Linux's processors).</summary>
    readonly record struct Flags(int Create, int Exclusive, int Truncate, int NonBlock, int Directory, int NoFollow, int CloseOnExec, int LinkLoop)
    {
        public static readonly Flags Current = OperatingSystem.IsMacOS()
            ? new(0x200, 0x800, 0x400, 0x4, 0x100000, 0x100, 0x1000000, 62)
            : RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm
                ? new(0x40, 0x80, 0x200, 0x800, 0x4000, 0x8000, 0x80000, 40)
                : new(0x40, 0x80, 0x200, 0x800, 0x10000, 0x20000, 0x80000, 40);
    }

    static partial class Linux
    {
        const string C = "libc.so.6";

        [LibraryImport(C, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int Open(string path, int flags, int mode);

        [LibraryImport(C, EntryPoint = "flock", SetLastError = true)]
        internal static partial int Flock(SafeFileHandle fd, int operation);
    }

    static partial class Mac
    {
        const string C = "libc";

        [LibraryImport(C, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int Open(string path, int flags, int mode);

        [LibraryImport(C, EntryPoint = "flock", SetLastError = true)]
        internal static partial int Flock(SafeFileHandle fd, int operation);
    }
}
