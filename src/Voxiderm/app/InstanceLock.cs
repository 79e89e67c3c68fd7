using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Voxiderm.App;

/// <summary>
/// The data folder's lock, held by the one app that runs on the folder for its whole run: an
/// exclusive <c>flock</c> on <see cref="FileName"/> in the folder, which the system lets go however
/// the process ends, a kill included. The lock file holds the holder's process id, for messages.
/// Taken through the C library and not through a .NET file, whose own lock can be switched off by
/// the environment; the descriptor is closed on exec, so that a program the app starts (the file
/// chooser, a browser) never keeps the folder locked after the app has gone. Linux only; elsewhere
/// nothing is locked.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "voxiderm.lock";

    private readonly SafeFileHandle handle;

    private InstanceLock(SafeFileHandle handle) => this.handle = handle;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (which exists). Null when another process holds it
    /// (<paramref name="problem"/> null), or when the lock file cannot be used (<paramref name="problem"/> says why).
    /// </summary>
    public static InstanceLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            problem = "only Linux has the lock";
            return null;
        }
        string path = PathIn(folder);
        int fd = Native.open(path, Native.O_RDWR | Native.O_CREAT | Native.O_CLOEXEC, Convert.ToInt32("600", 8));
        if (fd < 0)
        {
            problem = $"{path} cannot be opened ({Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())})";
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        int result;
        do result = Native.flock(fd, Native.LOCK_EX | Native.LOCK_NB);
        while (result < 0 && Marshal.GetLastPInvokeError() == Native.EINTR);
        if (result < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            if (error != Native.EWOULDBLOCK) problem = $"{path} cannot be locked ({Marshal.GetPInvokeErrorMessage(error)})";
            return null;
        }
        // Only the holder writes the file; its contents are for the message of a second start.
        if (Native.ftruncate(fd, 0) == 0) RandomAccess.Write(handle, Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"), 0);
        return new InstanceLock(handle);
    }

    /// <summary>The process id the lock file names (its holder's while it is held), or null.</summary>
    public static int? Holder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return null;
        int fd = Native.open(PathIn(folder), Native.O_RDONLY | Native.O_CLOEXEC, 0);
        if (fd < 0) return null;
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        var bytes = new byte[16];
        int n = RandomAccess.Read(handle, bytes, 0);
        return int.TryParse(Encoding.ASCII.GetString(bytes, 0, n).Trim(), out int pid) && pid > 0 ? pid : null;
    }

    /// <summary>Lets the lock go: the file stays, for the next holder to lock.</summary>
    public void Dispose() => handle.Dispose();

    private static class Native
    {
        private const string Library = "libc.so.6";
        // The values of Linux on x86-64 and arm64 alike.
        public const int O_RDONLY = 0, O_RDWR = 2, O_CREAT = 0x40, O_CLOEXEC = 0x80000;
        public const int LOCK_EX = 2, LOCK_NB = 4, EINTR = 4, EWOULDBLOCK = 11;

        [DllImport(Library, SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport(Library, SetLastError = true)]
        public static extern int flock(int fd, int operation);

        [DllImport(Library, SetLastError = true)]
        public static extern int ftruncate(int fd, long length);
    }
}
