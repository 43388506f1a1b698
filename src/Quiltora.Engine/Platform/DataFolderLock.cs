using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Quiltora.Engine;

public enum DataFolderLockState
{
    /// <summary>This process holds the folder until the lock is disposed or the process ends.</summary>
    Taken,

    /// <summary>Another running game holds the folder.</summary>
    HeldByAnother,

    /// <summary>No lock could be made (a folder that can't be written, a file system without locks).</summary>
    Unavailable,
}

/// <summary>
/// An exclusive advisory lock (flock) on a file in the data folder, held while the game runs,
/// so a second game on the same folder can't write its older progress over the first's. The
/// kernel drops the lock when the process ends, however it ends, so a crash never leaves the
/// folder locked.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "quiltora.lock";

    private readonly SafeFileHandle? handle;
    private readonly FileStream? stream;

    private DataFolderLock(SafeFileHandle? handle, FileStream? stream)
    {
        this.handle = handle;
        this.stream = stream;
    }

    /// <summary>Takes the lock; the state says why not, and <paramref name="problem"/> says it in words.</summary>
    public static DataFolderLockState TryTake(string folder, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        var path = Path.Combine(folder, FileName);
        if (!OperatingSystem.IsLinux())
        {
            return TryTakeWithRuntime(path, out held, out problem);
        }
        var fd = open(path, ReadWrite | Create | NoFollow | CloseOnExec, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            problem = $"{path} cannot be opened ({Marshal.GetLastPInvokeErrorMessage()})";
            return DataFolderLockState.Unavailable;
        }
        var owned = new SafeFileHandle(fd, ownsHandle: true);
        if (flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            var message = Marshal.GetLastPInvokeErrorMessage();
            var holder = ReadHolder(owned);
            owned.Dispose();
            if (error == WouldBlock)
            {
                problem = holder != null ? $"process {holder} is using it" : "another game is using it";
                return DataFolderLockState.HeldByAnother;
            }
            problem = $"{path} cannot be locked ({message})";
            return DataFolderLockState.Unavailable;
        }
        WriteHolder(owned);
        held = new DataFolderLock(owned, null);
        return DataFolderLockState.Taken;
    }

    /// <summary>Elsewhere the runtime's own exclusive open does the same.</summary>
    private static DataFolderLockState TryTakeWithRuntime(string path, out DataFolderLock? held, out string? problem)
    {
        held = null;
        problem = null;
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new DataFolderLock(null, file);
            return DataFolderLockState.Taken;
        }
        catch (IOException e) when (File.Exists(path))
        {
            problem = e.Message;
            return DataFolderLockState.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return DataFolderLockState.Unavailable;
        }
    }

    /// <summary>The holder's process id goes in the file, so the second game can say who has the folder.</summary>
    private static void WriteHolder(SafeFileHandle file)
    {
        try
        {
            var text = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
            RandomAccess.SetLength(file, 0);
            RandomAccess.Write(file, text, 0);
        }
        catch (IOException)
        {
            // The lock holds without it.
        }
    }

    private static string? ReadHolder(SafeFileHandle file)
    {
        try
        {
            var bytes = new byte[16];
            var count = RandomAccess.Read(file, bytes, 0);
            var text = Encoding.ASCII.GetString(bytes, 0, count).Trim();
            return text.Length > 0 && text.All(char.IsAsciiDigit) ? text : null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        // Closing the descriptor releases the lock.
        handle?.Dispose();
        stream?.Dispose();
    }

    private const int ReadWrite = 2;
    private const int Create = 0x40;
    private const int NoFollow = 0x20000;
    private const int CloseOnExec = 0x80000;
    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int WouldBlock = 11;

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags, int mode);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);
}
