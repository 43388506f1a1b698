using System.Text.Json.Nodes;
using Quiltora.Engine;
using Quiltora.Game.Core;
using Quiltora.Game.Gameplay;

namespace Quiltora.Game.UI;

/// <summary>
/// The settings that make the game fit its player: outlines with a dark-and-light edge instead of
/// the artwork's colour, reduced motion, and the size of text and controls. Reduced motion and the
/// size follow the desktop until the player picks them; only what the player picked is saved.
/// </summary>
public sealed class AccessSettings : Controller, ISerializable
{
    public const string SectionName = "acc";

    /// <summary>The sizes of text and controls the player can pick, in per cent.</summary>
    public static readonly int[] Scales = [100, 125, 150, 200];

    public static event Action? Changed;

    private bool highContrast;
    private bool? reducedMotionChoice;
    private int scaleChoice;
    // The desktop's answer from the worker: 0 none yet, 1 says nothing, 2 fewer animations, 3 all of them.
    private int desktopAnswer;
    private bool asking;
    private bool asked;
    private bool? desktopReduced;
    private float appliedDisplayScale = -1;
    private bool dirty;

    public static AccessSettings? Instance => Controllers.Get<AccessSettings>();

    public string Name() => SectionName;

    /// <summary>Waiting pieces are drawn with a light line between dark rims.</summary>
    public bool HighContrastOutlines => highContrast;

    /// <summary>Bounces, slides and the hint's sweep give way to short fades.</summary>
    public bool ReducedMotion => reducedMotionChoice ?? desktopReduced ?? false;

    /// <summary>Size of text and controls in per cent: the player's pick, else the one nearest the monitor's.</summary>
    public int UIScale => scaleChoice != 0 ? scaleChoice : Nearest((SceneObject?.World?.Input.DisplayScale ?? 1f) * 100);

    /// <summary>The desktop was asked and its answer (or its silence) is in.</summary>
    public bool DesktopAnswered => asked && !asking;

    public override void Init() => Apply();

    /// <summary>Asks the desktop once, on a worker: it may start a program, and the game does not wait for it.</summary>
    private void AskDesktop()
    {
        asked = true;
        var read = SceneObject.World?.Platform.ReducedMotionPreference;
        if (reducedMotionChoice == null && read != null)
        {
            asking = true;
            Task.Run(() => Volatile.Write(ref desktopAnswer, Ask(read) switch { null => 1, true => 2, false => 3 }));
        }
    }

    private static bool? Ask(Func<bool?> read)
    {
        try
        {
            return read();
        }
        catch (Exception e)
        {
            // A desktop that cannot be asked says nothing; the game goes on as it is.
            PlatformLog.Warning($"The desktop's animation setting could not be read: {e.Message}");
            return null;
        }
    }

    public void SetHighContrastOutlines(bool on)
    {
        highContrast = on;
        Save();
    }

    public void SetReducedMotion(bool on)
    {
        reducedMotionChoice = on;
        Save();
    }

    public void SetUIScale(int percent)
    {
        scaleChoice = Nearest(percent);
        Save();
    }

    /// <summary>The next size after the current one, round to the first.</summary>
    public void NextUIScale()
    {
        var i = Array.IndexOf(Scales, UIScale);
        SetUIScale(Scales[(i + 1) % Scales.Length]);
    }

    private void Save()
    {
        dirty = true;
        Apply();
    }

    protected override void Update()
    {
        if (!asked)
        {
            AskDesktop();
        }
        if (asking && Volatile.Read(ref desktopAnswer) is > 0 and var answer)
        {
            asking = false;
            desktopReduced = answer == 1 ? null : answer == 2;
            Apply();
        }
        // Dragged to another monitor: a size the player did not pick follows it.
        if (scaleChoice == 0 && SceneObject.World?.Input.DisplayScale is { } display && display != appliedDisplayScale)
        {
            Apply();
        }
    }

    /// <summary>Hands the settings to what draws and moves.</summary>
    public void Apply()
    {
        if (SceneObject?.World is not { } world)
        {
            return;
        }
        world.ReducedMotion = ReducedMotion;
        appliedDisplayScale = world.Input.DisplayScale;
        world.UIScale = UIScale / 100f;
        if (PuzzleGameController.Instance?.outlineMaterial is OutlineMaterial outline)
        {
            outline.DoubleEdge = highContrast;
        }
        StaticEvent.Raise(Changed);
    }

    public JsonObject Serialize(JsonObject? obj)
    {
        if (dirty || obj == null)
        {
            obj ??= new JsonObject();
            obj["hc"] = highContrast;
            if (reducedMotionChoice is { } motion)
            {
                obj["rm"] = motion;
            }
            else
            {
                obj.Remove("rm");
            }
            if (scaleChoice != 0)
            {
                obj["us"] = scaleChoice;
            }
            else
            {
                obj.Remove("us");
            }
            dirty = false;
        }
        return obj;
    }

    public void Deserialize(JsonObject? obj)
    {
        if (obj == null)
        {
            return;
        }
        var read = new SectionReader(SectionName);
        highContrast = read.Bool(obj, "hc");
        // A choice that cannot be read is no choice: the desktop's preference stands.
        var noted = read.Count;
        var motion = read.Bool(obj, "rm");
        reducedMotionChoice = obj["rm"] != null && read.Count == noted ? motion : null;
        scaleChoice = read.TryInt(obj, "us", out var percent) && percent > 0 ? Nearest(percent) : 0;
        read.Report();
        // What could not be read is written afresh, so the next start reads it cleanly.
        dirty = read.Count > 0;
    }

    private static int Nearest(float percent)
    {
        var best = Scales[0];
        foreach (var s in Scales)
        {
            if (MathF.Abs(s - percent) < MathF.Abs(best - percent))
            {
                best = s;
            }
        }
        return best;
    }

    internal static void ResetStatics()
    {
        Changed = null;
    }
}
