/*
 * Tests the handover of files from a second start to the running game over a Unix socket in the
 * data folder. Requests come from a real second process, from HandoverListener.TrySend, or as raw
 * bytes from SendRaw when they must be malformed. The listener receives on its own, but nothing
 * reaches the test until Deliver is called; its callbacks then fill the opened list and the
 * forward counter, which the tests check.
 */
using System.Net.Sockets;
using System.Text;
using Quiltora.Engine;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.CommandLineParsing;

/// <summary>
/// A second start on a folder a running game holds hands that game its files and leaves with 0;
/// what comes over the socket is delivered on the thread that asks for it, and only when whole.
/// </summary>
public sealed class HandoverTests : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("quiltora-test-").FullName;
    private readonly List<string> opened = new();
    private int forward;

    public void Dispose() => ScratchFolder.Delete(scratch);

    /// <summary>
    /// Start reports failure by null and a message; throwing here keeps that message in the test
    /// result.
    /// </summary>
    private HandoverListener Listen() => HandoverListener.Start(scratch, out var problem) ?? throw new InvalidOperationException(problem);

    /// <summary>Delivers what came, waiting briefly for the listener's thread.</summary>
    private void Deliver(HandoverListener listener, int requests)
    {
        // Each accepted request raises forward once, even one without files, so it serves as the
        // count of requests. The target is the total so far, not the number new in this call.
        // After 100 tries of 20 ms, about two seconds, it gives up silently and the caller's
        // asserts fail.
        for (var i = 0; i < 100 && forward < requests; i++)
        {
            listener.Deliver(opened.Add, () => forward++);
            if (forward < requests)
            {
                Thread.Sleep(20);
            }
        }
    }

    /// <summary>
    /// Writes the bytes as they are, past any checks in TrySend, and returns the listener's answer.
    /// </summary>
    private string SendRaw(byte[] request)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(HandoverListener.SocketPath(scratch)));
        try
        {
            socket.Send(request);
            // Closing only the sending half marks the end of the request and leaves the socket
            // open for the answer.
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException)
        {
            // The game may stop reading an overlong request and answer at once.
        }
        var answer = new byte[64];
        var read = socket.Receive(answer);
        return Encoding.ASCII.GetString(answer, 0, read);
    }

    [Fact]
    public void A_second_start_hands_over_its_files_brings_the_game_forward_and_exits_0()
    {
        // The lock is what makes the second process see a running game; the listener is what lets
        // it hand its file over.
        Assert.Equal(DataFolderLockState.Taken, DataFolderLock.TryTake(scratch, out var held, out _));
        using var running = held;
        using var listener = Listen();
        // The Cyrillic letters and the space check that the path survives both the process
        // arguments and the socket's UTF-8.
        var picture = Path.Combine(scratch, "Горное озеро.svg");

        var second = GameProcess.Run(["--headless", "--data-dir", scratch, picture], scratch);

        Assert.Equal(0, second.ExitCode);
        Assert.Contains("already running", second.Errors, StringComparison.Ordinal);
        // Nothing arrives behind the frame's back: only the call on this thread delivers.
        Assert.Empty(opened);
        Deliver(listener, 1);
        Assert.Equal([picture], opened);
        Assert.Equal(1, forward);
    }

    [Fact]
    public void A_second_start_with_no_game_answering_is_refused_as_before()
    {
        Assert.Equal(DataFolderLockState.Taken, DataFolderLock.TryTake(scratch, out var held, out _));
        using var running = held;

        // The folder is locked but nobody listens, so the file can't be passed on and the start
        // ends with 1 instead of 0.
        var second = GameProcess.Run(["--headless", "--data-dir", scratch, "/tmp/x.svg"], scratch);

        Assert.Equal(1, second.ExitCode);
        Assert.Contains("already running", second.Errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// A good request is "quiltora-open 1", a zero byte, then absolute paths each ended by a zero
    /// byte. Each row breaks one rule. 0xC3 opens a two-byte UTF-8 character, which 0x28 can't
    /// finish. The long path alone has more than MaxRequestBytes bytes, and the last row has one
    /// file over MaxFiles.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "no header", "/tmp/a.svg\0"u8.ToArray() },
        { "another header", "quiltora-open 2\0/tmp/a.svg\0"u8.ToArray() },
        { "an unended path", "quiltora-open 1\0/tmp/a.svg"u8.ToArray() },
        { "a relative path", "quiltora-open 1\0a.svg\0"u8.ToArray() },
        { "an empty path", "quiltora-open 1\0\0"u8.ToArray() },
        { "a line break in a path", "quiltora-open 1\0/tmp/a\n.svg\0"u8.ToArray() },
        { "bytes that are not UTF-8", [.. "quiltora-open 1\0/tmp/"u8, 0xC3, 0x28, .. ".svg\0"u8] },
        { "too many bytes", [.. "quiltora-open 1\0/"u8, .. Enumerable.Repeat((byte)'a', HandoverListener.MaxRequestBytes), .. "\0"u8] },
        { "too many files", Encoding.UTF8.GetBytes("quiltora-open 1\0" + string.Concat(Enumerable.Repeat("/tmp/a.svg\0", HandoverListener.MaxFiles + 1))) },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_request_is_refused_whole_and_the_next_one_still_served(string what, byte[] request)
    {
        using var listener = Listen();

        Assert.Equal("refused", SendRaw(request));
        listener.Deliver(opened.Add, () => forward++);
        Assert.True(opened.Count == 0 && forward == 0, what);

        // Sent to the same listener, which must have outlived the bad request.
        Assert.True(HandoverListener.TrySend(scratch, ["/tmp/b.svg", "/tmp/c d.png"], out var problem), problem);
        Deliver(listener, 1);
        Assert.Equal(["/tmp/b.svg", "/tmp/c d.png"], opened);
    }

    [Fact]
    public void A_client_that_connects_and_says_nothing_does_not_hold_up_the_next()
    {
        using var listener = Listen();
        using var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        silent.Connect(new UnixDomainSocketEndPoint(HandoverListener.SocketPath(scratch)));

        // The silent client is still connected at this point. An empty list is a valid request: it
        // brings the game forward and opens nothing.
        Assert.True(HandoverListener.TrySend(scratch, [], out var problem), problem);
        Deliver(listener, 1);
        Assert.Equal(1, forward);
        Assert.Empty(opened);
    }

    [Fact]
    public void A_socket_left_by_a_crashed_game_is_replaced_and_the_socket_goes_with_the_game()
    {
        var path = HandoverListener.SocketPath(scratch);
        // The runtime removes a socket's file when it closes; a killed game leaves it behind.
        File.WriteAllText(path, "");
        Assert.True(Path.Exists(path));

        // An existing file at the path would make a plain bind fail, so a successful start means
        // the listener cleared it away first.
        using (var listener = Listen())
        {
            if (!OperatingSystem.IsWindows())
            {
                // Only the owner may read and write the socket, so other accounts can't send files
                // to the game.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            }
            Assert.True(HandoverListener.TrySend(scratch, ["/tmp/a.svg"], out var problem), problem);
        }
        // Leaving the block disposed the listener, which must take its socket file along; a later
        // send then fails instead of waiting.
        Assert.False(Path.Exists(path));
        Assert.False(HandoverListener.TrySend(scratch, ["/tmp/a.svg"], out _));
    }
}
