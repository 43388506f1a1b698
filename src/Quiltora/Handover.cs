using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Quiltora.Engine;

namespace Quiltora;

/// <summary>
/// A second start on a data folder that a running game holds hands that game its files over a
/// Unix socket in the folder, and the running game comes forward. The request is
/// "quiltora-open 1", then each absolute path, every part ended by a NUL (a path can hold any
/// other byte), UTF-8, at most <see cref="MaxRequestBytes"/>; the game answers "ok" or "refused".
/// </summary>
public sealed class HandoverListener : IDisposable
{
    public const string SocketName = "quiltora.sock";
    public const string Header = "quiltora-open 1";
    public const int MaxRequestBytes = 64 * 1024;
    public const int MaxFiles = 256;
    public const int MaxPathLength = 4096;

    // The kernel keeps a socket's path in 108 bytes, the last a NUL.
    private const int MaxSocketPathBytes = 107;

    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static readonly TimeSpan readWait = TimeSpan.FromSeconds(2);

    private readonly Socket socket;
    private readonly string path;
    private readonly ConcurrentQueue<IReadOnlyList<string>> received = new();
    private readonly Thread acceptor;
    private volatile bool disposed;

    private HandoverListener(Socket socket, string path)
    {
        this.socket = socket;
        this.path = path;
        acceptor = new Thread(AcceptLoop) { IsBackground = true, Name = "Handover" };
        acceptor.Start();
    }

    public static string SocketPath(string dataDir) => Path.Combine(Path.GetFullPath(dataDir), SocketName);

    /// <summary>
    /// Listens in the data folder this process has locked (so a socket left there is a crashed
    /// game's, and goes); null with <paramref name="problem"/> when it can't.
    /// </summary>
    public static HandoverListener? Start(string dataDir, out string? problem)
    {
        problem = null;
        var path = SocketPath(dataDir);
        if (!TooLong(path, out problem))
        {
            Socket? socket = null;
            try
            {
                File.Delete(path);
                socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                if (!OperatingSystem.IsWindows())
                {
                    // Only this account may hand the game files.
                    File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }
                socket.Listen(4);
                return new HandoverListener(socket, path);
            }
            catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
            {
                socket?.Dispose();
                problem = $"{path}: {e.Message}";
            }
        }
        return null;
    }

    private static bool TooLong(string path, out string? problem)
    {
        problem = Encoding.UTF8.GetByteCount(path) > MaxSocketPathBytes ? $"the path {path} is too long for a socket" : null;
        return problem != null;
    }

    /// <summary>
    /// Hands the files to the game running on the folder; false (with the reason) when no game
    /// answers there or it refused them.
    /// </summary>
    public static bool TrySend(string dataDir, IReadOnlyList<string> files, out string? problem)
    {
        var path = SocketPath(dataDir);
        if (TooLong(path, out problem))
        {
            return false;
        }
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.ReceiveTimeout = (int)readWait.TotalMilliseconds * 2;
            socket.SendTimeout = (int)readWait.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(path));
            socket.Send(Request(files));
            socket.Shutdown(SocketShutdown.Send);
            var answer = Encoding.ASCII.GetString(ReadAll(socket, 64));
            if (answer == "ok")
            {
                return true;
            }
            problem = $"the running game answered '{answer}'";
            return false;
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            problem = e.Message;
            return false;
        }
    }

    public static byte[] Request(IReadOnlyList<string> files)
    {
        var text = new StringBuilder(Header).Append('\0');
        foreach (var file in files)
        {
            text.Append(file).Append('\0');
        }
        return strictUtf8.GetBytes(text.ToString());
    }

    /// <summary>The paths of a well-formed request, or null with the reason it was refused.</summary>
    public static IReadOnlyList<string>? Parse(ReadOnlySpan<byte> request, out string? problem)
    {
        problem = null;
        if (request.Length > MaxRequestBytes)
        {
            problem = "the request is too long";
            return null;
        }
        string text;
        try
        {
            text = strictUtf8.GetString(request);
        }
        catch (DecoderFallbackException)
        {
            problem = "the request is not UTF-8";
            return null;
        }
        var parts = text.Split('\0');
        if (parts.Length < 2 || parts[0] != Header || parts[^1].Length != 0)
        {
            problem = "the request is not one this game understands";
            return null;
        }
        var files = parts[1..^1];
        if (files.Length > MaxFiles)
        {
            problem = "the request names too many files";
            return null;
        }
        foreach (var file in files)
        {
            if (file.Length == 0 || file.Length > MaxPathLength || !Path.IsPathFullyQualified(file) || file.Any(char.IsControl))
            {
                problem = "the request holds a path that is not a whole absolute one";
                return null;
            }
        }
        return files;
    }

    /// <summary>
    /// On the main thread: each request that came since the last call brings the window forward
    /// once and hands over its files, in the order they came.
    /// </summary>
    public void Deliver(Action<string> open, Action bringForward)
    {
        while (received.TryDequeue(out var files))
        {
            bringForward();
            foreach (var file in files)
            {
                open(file);
            }
        }
    }

    private void AcceptLoop()
    {
        while (!disposed)
        {
            Socket client;
            try
            {
                client = socket.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (disposed)
                {
                    return;
                }
                PlatformLog.Warning($"The game stopped taking files from a second start: {e.Message}");
                return;
            }
            using (client)
            {
                Serve(client);
            }
        }
    }

    private void Serve(Socket client)
    {
        try
        {
            client.ReceiveTimeout = (int)readWait.TotalMilliseconds;
            client.SendTimeout = (int)readWait.TotalMilliseconds;
            var request = ReadAll(client, MaxRequestBytes + 1);
            var files = Parse(request, out var problem);
            if (files == null)
            {
                PlatformLog.Warning($"A second start's request was refused: {problem}.");
                client.Send("refused"u8);
                return;
            }
            received.Enqueue(files);
            client.Send("ok"u8);
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            // A client that hangs or goes mid-request loses only its own request.
            PlatformLog.Warning($"A second start's request was lost: {e.Message}");
        }
    }

    /// <summary>Reads until the other end stops sending, or one byte past <paramref name="limit"/>.</summary>
    private static byte[] ReadAll(Socket socket, int limit)
    {
        var buffer = new byte[Math.Min(limit, 4096)];
        using var all = new MemoryStream();
        while (all.Length < limit)
        {
            var read = socket.Receive(buffer, 0, (int)Math.Min(buffer.Length, limit - all.Length), SocketFlags.None);
            if (read == 0)
            {
                break;
            }
            all.Write(buffer, 0, read);
        }
        return all.ToArray();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        socket.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next game on the folder removes it.
        }
    }
}
