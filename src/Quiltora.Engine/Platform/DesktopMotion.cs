using System.ComponentModel;
using System.Diagnostics;

namespace Quiltora.Engine;

/// <summary>What the desktop says about animations, where it says anything.</summary>
public static class DesktopMotion
{
    public const int AnswerMilliseconds = 2000;

    /// <summary>
    /// GNOME's animation switch through gsettings, started directly (no shell): true when the
    /// desktop asks for fewer animations, null when there is no gsettings or no clear answer.
    /// It waits for a program: call it from a worker.
    /// </summary>
    public static bool? ReadReducedMotion()
    {
        var start = new ProcessStartInfo("gsettings")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add("get");
        start.ArgumentList.Add("org.gnome.desktop.interface");
        start.ArgumentList.Add("enable-animations");
        try
        {
            using var process = Process.Start(start);
            if (process == null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(AnswerMilliseconds))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? Parse(output.Result) : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>gsettings prints "true" or "false" for the switch.</summary>
    public static bool? Parse(string answer) => answer.Trim() switch
    {
        "false" => true,
        "true" => false,
        _ => null,
    };
}
