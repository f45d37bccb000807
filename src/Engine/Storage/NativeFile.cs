using System.Runtime.InteropServices;

namespace Hivefront.Engine.Storage;

/// <summary>What a path names on disk, as far as reading it goes.</summary>
internal enum FileKind
{
    Missing,
    /// <summary>A regular file (a link to one counts as one).</summary>
    File,
    Directory,
    /// <summary>A pipe, socket or device: opening one can block and reading one may never end.</summary>
    Special,
    /// <summary>The kind could not be told (no permission to look); reading it will say what is wrong.</summary>
    Unknown,
}

/// <summary>
/// The few things about files that .NET leaves out: whether a path is a pipe or a device (which must never be
/// opened for reading, since the open itself can block), and syncing a folder so a rename in it survives a power
/// cut. Linux and macOS ask the C library; elsewhere only what .NET sees is known.
/// </summary>
internal static partial class NativeFile
{
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;
    const int ENOENT = 2, ENOTDIR = 20;
    const int AT_FDCWD = -100, STATX_TYPE = 0x1;

    public static FileKind Kind(string path)
    {
        try
        {
            if (OperatingSystem.IsLinux()) return LinuxKind(path);
            if (OperatingSystem.IsMacOS()) return MacKind(path);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // An old C library: fall back on what .NET sees.
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.File : FileKind.Missing;
    }

    static unsafe FileKind LinuxKind(string path)
    {
        // statx has one layout on every Linux architecture (plain stat does not); the mode is at byte 28.
        byte* buffer = stackalloc byte[256];
        if (Linux.Statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0) return FromError(Marshal.GetLastPInvokeError());
        return FromMode(*(ushort*)(buffer + 28));
    }

    static unsafe FileKind MacKind(string path)
    {
        // The 64-bit-inode stat: a 32-bit device number, then the 16-bit mode.
        byte* buffer = stackalloc byte[512];
        int rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? Mac.Stat64(path, buffer) : Mac.Stat(path, buffer);
        if (rc != 0) return FromError(Marshal.GetLastPInvokeError());
        return FromMode(*(ushort*)(buffer + 4));
    }

    /// <summary>The kind of an open file (checked after the open, so the file cannot be swapped in between).</summary>
    public static unsafe FileKind KindOf(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        const int AT_EMPTY_PATH = 0x1000;
        if (OperatingSystem.IsLinux())
        {
            byte* buffer = stackalloc byte[256];
            if (Linux.StatxFd(handle, "", AT_EMPTY_PATH, STATX_TYPE, buffer) != 0) return FileKind.Unknown;
            return FromMode(*(ushort*)(buffer + 28));
        }
        if (OperatingSystem.IsMacOS())
        {
            byte* buffer = stackalloc byte[512];
            int rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? Mac.Fstat64(handle, buffer) : Mac.Fstat(handle, buffer);
            return rc != 0 ? FileKind.Unknown : FromMode(*(ushort*)(buffer + 4));
        }
        return FileKind.Unknown;
    }

    static FileKind FromError(int errno) => errno is ENOENT or ENOTDIR ? FileKind.Missing : FileKind.Unknown;

    static FileKind FromMode(int mode) => (mode & S_IFMT) switch
    {
        S_IFREG => FileKind.File,
        S_IFDIR => FileKind.Directory,
        _ => FileKind.Special,
    };

    /// <summary>
    /// Makes the folder's entries durable (after a rename into it). Best effort: where the platform has no such
    /// call, or it fails, the rename still stands; only a power cut right after it could undo it.
    /// </summary>
    public static void SyncFolder(string folder)
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                int fd = Linux.Open(folder, 0);
                if (fd < 0) return;
                Linux.Fsync(fd);
                Linux.Close(fd);
            }
            else if (OperatingSystem.IsMacOS())
            {
                int fd = Mac.Open(folder, 0);
                if (fd < 0) return;
                Mac.Fsync(fd);
                Mac.Close(fd);
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    static partial class Linux
    {
        const string C = "libc.so.6";

        [LibraryImport(C, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

        [LibraryImport(C, EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static unsafe partial int StatxFd(Microsoft.Win32.SafeHandles.SafeFileHandle dirfd, string path, int flags, uint mask, byte* buffer);

        [LibraryImport(C, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int Open(string path, int flags);

        [LibraryImport(C, EntryPoint = "fsync", SetLastError = true)]
        internal static partial int Fsync(int fd);

        [LibraryImport(C, EntryPoint = "close", SetLastError = true)]
        internal static partial int Close(int fd);
    }

    static partial class Mac
    {
        const string C = "libc";

        [LibraryImport(C, EntryPoint = "stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static unsafe partial int Stat(string path, byte* buffer);

        [LibraryImport(C, EntryPoint = "stat$INODE64", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static unsafe partial int Stat64(string path, byte* buffer);

        [LibraryImport(C, EntryPoint = "fstat", SetLastError = true)]
        internal static unsafe partial int Fstat(Microsoft.Win32.SafeHandles.SafeFileHandle fd, byte* buffer);

        [LibraryImport(C, EntryPoint = "fstat$INODE64", SetLastError = true)]
        internal static unsafe partial int Fstat64(Microsoft.Win32.SafeHandles.SafeFileHandle fd, byte* buffer);

        [LibraryImport(C, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int Open(string path, int flags);

        [LibraryImport(C, EntryPoint = "fsync", SetLastError = true)]
        internal static partial int Fsync(int fd);

        [LibraryImport(C, EntryPoint = "close", SetLastError = true)]
        internal static partial int Close(int fd);
    }
}
