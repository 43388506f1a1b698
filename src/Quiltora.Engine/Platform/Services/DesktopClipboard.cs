using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Quiltora.Engine;

/// <summary>
/// Puts text (or a PNG picture) on the desktop clipboard through wl-copy (Wayland), xclip or xsel (X11), whichever
/// is installed. The program is found on PATH (absolute folders only), started directly without
/// a shell, and reads the text from its input, so the text never becomes an argument. Without a
/// display or a tool it does nothing.
/// </summary>
public sealed class DesktopClipboard : IClipboard
{
    private static readonly ClipboardTool wlCopy = new("wl-copy", []);
    private static readonly ClipboardTool xclip = new("xclip", ["-selection", "clipboard"]);
    private static readonly ClipboardTool xsel = new("xsel", ["--clipboard", "--input"]);
    private static readonly ClipboardTool wlCopyPicture = new("wl-copy", ["--type", "image/png"]);
    private static readonly ClipboardTool xclipPicture = new("xclip", ["-selection", "clipboard", "-t", "image/png"]);

    private readonly Func<string, string?> environment;
    private readonly TimeSpan exitWait;

    public DesktopClipboard(Func<string, string?>? environment = null, TimeSpan? exitWait = null)
    {
        this.environment = environment ?? Environment.GetEnvironmentVariable;
        this.exitWait = exitWait ?? TimeSpan.FromSeconds(1);
    }

    /// <summary>The tools worth trying on this session's display, in order of preference.</summary>
    public IReadOnlyList<ClipboardTool> Candidates()
    {
        var tools = new List<ClipboardTool>();
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            tools.Add(wlCopy);
        }
        if (!string.IsNullOrEmpty(environment("DISPLAY")))
        {
            tools.Add(xclip);
            tools.Add(xsel);
        }
        return tools;
    }

    /// <summary>The tools that take a picture on this session's display (xsel takes only text).</summary>
    public IReadOnlyList<ClipboardTool> PictureCandidates()
    {
        var tools = new List<ClipboardTool>();
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY")))
        {
            tools.Add(wlCopyPicture);
        }
        if (!string.IsNullOrEmpty(environment("DISPLAY")))
        {
            tools.Add(xclipPicture);
        }
        return tools;
    }

    public bool TrySetText(string text) => TrySet(Candidates(), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(text));

    public bool CanSetPicture => PictureCandidates().Any(tool => FindExecutable(tool.Program, environment("PATH")) != null);

    public bool TrySetPicture(byte[] png) => TrySet(PictureCandidates(), png);

    private bool TrySet(IReadOnlyList<ClipboardTool> tools, byte[] bytes)
    {
        foreach (var tool in tools)
        {
            var program = FindExecutable(tool.Program, environment("PATH"));
            if (program != null && Run(program, tool.Arguments, bytes))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first executable file of that name in an absolute folder of the search path.</summary>
    public static string? FindExecutable(string name, string? searchPath)
    {
        if (string.IsNullOrEmpty(searchPath))
        {
            return null;
        }
        foreach (var folder in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            // A relative entry would look in whatever folder the game was started from.
            if (!Path.IsPathRooted(folder))
            {
                continue;
            }
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate) && IsExecutable(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    private static bool IsExecutable(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }
        const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
        return (File.GetUnixFileMode(path) & anyExecute) != 0;
    }

    private bool Run(string program, IReadOnlyList<string> arguments, byte[] bytes)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                return false;
            }
            process.StandardInput.BaseStream.Write(bytes);
            process.StandardInput.Close();
            // These tools hand the text to a background copy of themselves and exit; one that
            // is still running after the wait is serving the clipboard itself.
            return !process.WaitForExit(exitWait) || process.ExitCode == 0;
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            return false;
        }
    }
}
