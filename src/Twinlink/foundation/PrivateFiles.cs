using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Twinlink.Foundation;

/// <summary>
/// The game's files are the player's own: on Unix the folders it creates are 0700 and its files 0600,
/// and a symbolic link planted at a file's name (a shared or hostile data folder) is never followed.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // Linux's values, the same on x86 and ARM (O_NOFOLLOW differs: see NoFollowFlag).
    private const int OpenReadOnly = 0x0;
    private const int OpenWriteOnly = 0x1;
    private const int OpenReadWrite = 0x2;
    private const int OpenCreate = 0x40;
    private const int OpenAppend = 0x400;
    private const int OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int ErrorLoop = 40;
    private const int ErrorWouldBlock = 11;

    /// <summary>Creates <paramref name="folder"/> and any missing parent, each 0700 on Unix; folders already there keep their mode.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        // Directory.CreateDirectory gives the mode to the last folder only, so each is made in turn.
        var missing = new Stack<string>();
        for (var dir = Path.GetFullPath(folder); !Directory.Exists(dir); dir = Path.GetDirectoryName(dir)!)
        {
            missing.Push(dir);
            if (Path.GetDirectoryName(dir) == null)
                break;
        }
        while (missing.TryPop(out var dir))
            Directory.CreateDirectory(dir, FolderMode);
    }

    /// <summary>True when <paramref name="path"/> itself is a symbolic link (whatever it points to, if anything).</summary>
    public static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending (or reading and writing), creating it 0600, and refuses a
    /// symbolic link at that name with an <see cref="IOException"/>. An existing file of ours is made 0600.
    /// </summary>
    public static FileStream Open(string path, bool append)
    {
        if (!OperatingSystem.IsLinux())
        {
            if (IsLink(path))
                throw new IOException("'" + path + "' is a symbolic link");
            var options = new FileStreamOptions
            {
                Mode = append ? System.IO.FileMode.Append : System.IO.FileMode.OpenOrCreate,
                Access = append ? FileAccess.Write : FileAccess.ReadWrite,
                Share = FileShare.ReadWrite,
                BufferSize = 0,
            };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = FileMode;
            return new FileStream(path, options);
        }

        var flags = (append ? OpenWriteOnly | OpenAppend : OpenReadWrite) | OpenCreate | OpenCloseOnExec | NoFollowFlag();
        var fd = open(path, flags, (int)FileMode);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ErrorLoop)
                throw new IOException("'" + path + "' is a symbolic link");
            throw new IOException("cannot open '" + path + "': " + Marshal.GetLastPInvokeErrorMessage(), errno);
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            File.SetUnixFileMode(handle, FileMode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another user's file in a shared folder keeps its mode; it is still written.
        }
        return new FileStream(handle, append ? FileAccess.Write : FileAccess.ReadWrite, bufferSize: 0);
    }

    /// <summary>
    /// Takes the whole-folder lock (flock) of <paramref name="folder"/> without waiting: the handle that holds
    /// it until disposed, or null when another process (or another open here) holds it. The folder is locked
    /// rather than a file in it, so the lock meets neither SQLite's locks nor other programs reading the files.
    /// Elsewhere than on Linux only SQLite's own exclusive lock keeps a second game out, and this always succeeds.
    /// </summary>
    public static SafeFileHandle? TryLockFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
            return new SafeFileHandle();
        var fd = open(folder, OpenReadOnly | OpenCloseOnExec, 0);
        if (fd < 0)
            throw new IOException("cannot open the folder '" + folder + "': " + Marshal.GetLastPInvokeErrorMessage(), Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (flock(fd, LockExclusive | LockNonBlocking) == 0)
            return handle;
        var errno = Marshal.GetLastPInvokeError();
        var message = Marshal.GetLastPInvokeErrorMessage();
        handle.Dispose();
        if (errno == ErrorWouldBlock)
            return null;
        throw new IOException("cannot lock the folder '" + folder + "': " + message, errno);
    }

    // O_NOFOLLOW is 0400000 on x86 and 0100000 on ARM Linux.
    private static int NoFollowFlag() => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);
}
