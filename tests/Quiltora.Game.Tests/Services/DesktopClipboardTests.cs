/*
 * Checks how DesktopClipboard picks a command line tool and hands it text or a picture. FakeTool
 * puts shell scripts into a temporary folder, and Clipboard builds the object under test with a
 * made-up environment whose PATH points there. After a call, the .args and .in files beside a
 * script show whether it ran and what it was given. The scripts need a Unix shell, so on Windows
 * the tests return early.
 */
using Quiltora.Engine;

namespace Quiltora.Game.Tests.Services;

public sealed class DesktopClipboardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so a case starts with an empty folder and
    /// sees no tools left by another.
    /// </summary>
    private readonly string bin = Directory.CreateTempSubdirectory("quiltora-bin-").FullName;

    public void Dispose() => Directory.Delete(bin, recursive: true);

    /// <summary>A stand-in clipboard tool: records its arguments and input beside itself.</summary>
    private string FakeTool(string name, int exitCode = 0, bool executable = true)
    {
        var path = Path.Combine(bin, name);
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$0.args\"\ncat > \"$0.in\"\nexit {exitCode}\n");
        // A newly written file has no execute permission, so it is added here; leaving it out
        // gives a tool that exists but cannot be run. Windows does not support Unix file modes.
        if (executable && !OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    /// <summary>
    /// Variables other than these three read as null, so the machine's real session has no
    /// influence. A null path means the tool folder, whereas an empty one is passed on as empty.
    /// </summary>
    private DesktopClipboard Clipboard(string? display = ":99", string? wayland = null, string? path = null) =>
        new(name => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            "PATH" => path ?? bin,
            _ => null,
        });

    [Fact]
    public void The_text_goes_to_the_tools_input_verbatim_never_through_a_shell()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var xclip = FakeTool("xclip");
        var marker = Path.Combine(bin, "pwned");
        // Quotes, a command substitution in both forms and a semicolon: if a shell read this text,
        // touch would create the marker file.
        var text = $"/data/Previews/a b'\"$(touch {marker})`touch {marker}`;touch {marker}.png";

        Assert.True(Clipboard().TrySetText(text));

        Assert.Equal(text, File.ReadAllText(xclip + ".in"));
        Assert.Equal("-selection\nclipboard\n", File.ReadAllText(xclip + ".args"));
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void Wayland_prefers_wl_copy_and_a_failing_tool_gives_way_to_the_next()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var wl = FakeTool("wl-copy", exitCode: 1);
        FakeTool("xclip", exitCode: 1);
        var xsel = FakeTool("xsel");

        // The xsel script would have succeeded at once, so the record left by wl-copy shows that
        // it was tried earlier. Exit code 1 counts as failure and the search moves on until xsel
        // returns 0.
        Assert.True(Clipboard(display: ":0", wayland: "wayland-0").TrySetText("p"));

        // Started with no arguments at all: printf then writes one empty line.
        Assert.Equal("\n", File.ReadAllText(wl + ".args"));
        Assert.Equal("--clipboard\n--input\n", File.ReadAllText(xsel + ".args"));
        Assert.Equal("p", File.ReadAllText(xsel + ".in"));
    }

    [Fact]
    public void Without_a_display_a_tool_or_an_absolute_search_folder_nothing_is_run()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // A working tool is in place, so the refusals that follow can come only from the missing
        // display or the search path.
        var xclip = FakeTool("xclip");
        Assert.False(Clipboard(display: null).TrySetText("p"));
        Assert.False(Clipboard(path: "").TrySetText("p"));

        // A relative search folder would run whatever lies in the current folder.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, bin);
        Assert.False(Clipboard(path: relative).TrySetText("p"));
        Assert.False(File.Exists(xclip + ".in"));

        // Deleting first matters: overwriting an existing file keeps its permissions, and the new
        // script would still be executable.
        File.Delete(xclip);
        FakeTool("xclip", executable: false);
        Assert.Null(DesktopClipboard.FindExecutable("xclip", bin));
        Assert.False(Clipboard().TrySetText("p"));
    }

    [Theory]
    [InlineData(null, "xclip", "-selection\nclipboard\n-t\nimage/png\n")]
    [InlineData("wayland-0", "wl-copy", "--type\nimage/png\n")]
    public void A_picture_goes_to_a_tool_that_takes_pictures_byte_for_byte(string? wayland, string tool, string arguments)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        // xsel takes text alone: with only xsel there is no picture clipboard.
        FakeTool("xsel");
        Assert.False(Clipboard(wayland: wayland).CanSetPicture);
        var program = FakeTool(tool);
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0xFF, 0xC3, 0x28];

        // The Wayland row leaves DISPLAY unset, so the picture must be possible with
        // WAYLAND_DISPLAY alone.
        var clipboard = Clipboard(display: wayland == null ? ":0" : null, wayland: wayland);
        Assert.True(clipboard.CanSetPicture);
        Assert.True(clipboard.TrySetPicture(png));

        // Compared as bytes, since reading as text would replace bytes that are not valid UTF-8
        // and could hide a difference.
        Assert.Equal(png, File.ReadAllBytes(program + ".in"));
        Assert.Equal(arguments, File.ReadAllText(program + ".args"));
    }
}
