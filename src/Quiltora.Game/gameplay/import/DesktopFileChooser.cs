/*
 * Looks for a dialog program on the PATH once, at the first use of IsAvailable or Choose, and
 * keeps the answer, even a negative one, for the life of the instance. Choose then runs the
 * program with the arguments its kind expects and blocks the calling thread until the dialog ends.
 * A missing program, a failed start and a cancelled dialog come back alike as null.
 */
using System.Diagnostics;
using Quiltora.Engine;

namespace Quiltora.Game.Gameplay;

/// <summary>
/// zenity or kdialog, whichever is installed, started directly (no shell, arguments as a list),
/// so a title or a file name can never be read as a command.
/// </summary>
public sealed class DesktopFileChooser : IFileChooser
{
    private const string Patterns = "*.svg *.SVG *.png *.PNG *.jpg *.JPG *.jpeg *.JPEG *.webp *.WEBP";

    private readonly Lazy<(string Program, bool Zenity)?> found;

    public DesktopFileChooser(Func<string, string?>? environment = null)
    {
        var env = environment ?? Environment.GetEnvironmentVariable;
        found = new Lazy<(string, bool)?>(() => Find(env("PATH")));
    }

    public bool IsAvailable => found.Value != null;

    public string? Choose(string title)
    {
        if (found.Value is not { } chooser)
        {
            return null;
        }
        var start = new ProcessStartInfo(chooser.Program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (chooser.Zenity)
        {
            start.ArgumentList.Add("--file-selection");
            start.ArgumentList.Add($"--title={title}");
            start.ArgumentList.Add($"--file-filter={title} | {Patterns}");
        }
        else
        {
            start.ArgumentList.Add("--title");
            start.ArgumentList.Add(title);
            start.ArgumentList.Add("--getopenfilename");
            start.ArgumentList.Add(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            // The filter's halves go the other way round from zenity's: patterns first, then the
            // label. The start folder must stay before it, as both are positional.
            start.ArgumentList.Add($"{Patterns}|{title}");
        }
        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }
            // Errors are read and dropped, because a full error pipe would stall the program while
            // ReadToEnd waits for its output.
            process.ErrorDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            // Only line ends are cut, so spaces in a file name survive.
            var path = output.TrimEnd('\r', '\n');
            return process.ExitCode == 0 && path.Length > 0 ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            PlatformLog.Warning($"The file chooser {chooser.Program} could not be started: {e.Message}");
            return null;
        }
    }

    private static (string, bool)? Find(string? searchPath)
    {
        // Program order outranks folder order: with kdialog in /a, zenity in /b and a PATH of
        // /a:/b, the result is /b/zenity.
        foreach (var (name, zenity) in new[] { ("zenity", true), ("kdialog", false) })
        {
            foreach (var folder in (searchPath ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return (candidate, zenity);
                }
            }
        }
        return null;
    }
}
