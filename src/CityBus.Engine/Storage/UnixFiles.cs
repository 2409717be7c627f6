using Microsoft.Win32.SafeHandles;
using Tmds.Linux;
using static Tmds.Linux.LibC;

namespace CityBus.Engine.Storage;

/// <summary>
/// What the preference store needs from the file system beyond what .NET offers: opening a file only when
/// it is a regular one (opening a FIFO for reading waits for a writer, so a FIFO in its place would hang the
/// game before its first frame), and syncing a folder after a rename so that the rename itself survives a
/// power cut. On other systems the first is a plain open and the second does nothing.
/// </summary>
internal static unsafe class UnixFiles
{
    /// <summary>Opens <paramref name="path"/> for reading; null with <paramref name="refusal"/> set when it is not a regular file.</summary>
    public static FileStream? OpenRegularFile(string path, out string? refusal)
    {
        refusal = null;
        if (!OperatingSystem.IsLinux()) return File.OpenRead(path);
        return OpenOnLinux(path, out refusal);
    }

    /// <summary>True when something stands at <paramref name="path"/> that is not a regular file (a folder, FIFO, device or socket).</summary>
    public static bool IsNotRegularFile(string path) =>
        Directory.Exists(path) || (OperatingSystem.IsLinux() && File.Exists(path) && !IsRegularOnLinux(path));

    /// <summary>Flushes the folder's entries (a rename done in it) to disk.</summary>
    public static void SyncFolder(string folder)
    {
        if (OperatingSystem.IsLinux()) SyncOnLinux(folder);
    }

    private static FileStream? OpenOnLinux(string path, out string? refusal)
    {
        refusal = null;
        // Non-blocking, so that a FIFO opens at once and can be refused; on a regular file the flag does nothing.
        int fd;
        fixed (byte* p = Utf8(path)) fd = open(p, O_RDONLY | O_NONBLOCK | O_CLOEXEC, 0);
        if (fd < 0) throw new IOException($"cannot open {path}: {Reason()}");
        stat st;
        if (fstat(fd, &st) != 0 || !S_ISREG(st.st_mode))
        {
            _ = close(fd); // read-only: a failed close loses nothing
            refusal = "it is not a regular file";
            return null;
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read);
    }

    private static bool IsRegularOnLinux(string path)
    {
        stat st;
        int result;
        fixed (byte* p = Utf8(path)) result = stat(p, &st);
        return result != 0 || S_ISREG(st.st_mode);
    }

    private static void SyncOnLinux(string folder)
    {
        int fd;
        fixed (byte* p = Utf8(folder)) fd = open(p, O_RDONLY | O_DIRECTORY | O_CLOEXEC, 0);
        if (fd < 0) throw new IOException($"cannot open the folder {folder} to sync it: {Reason()}");
        int result = fsync(fd);
        int error = errno;
        _ = close(fd); // the sync's own result is what counts
        // Some file systems cannot sync a folder at all (EINVAL); their renames are as durable as they get.
        if (result != 0 && error != EINVAL) throw new IOException($"cannot sync the folder {folder}: {Reason(error)}");
    }

    private static byte[] Utf8(string path) => System.Text.Encoding.UTF8.GetBytes(path + "\0");

    private static string Reason(int? error = null) => new System.ComponentModel.Win32Exception(error ?? errno).Message;
}
