namespace Quiltora.Game.Audio.Synthesis;

/// <summary>What a clip is for in the mix; each kind is rendered to its own loudness.</summary>
public enum ClipKind
{
    /// <summary>Feedback to a touch: a pick-up, a snap, a click.</summary>
    Effect,

    /// <summary>The moment a picture is complete: a little above the effects.</summary>
    Reward,

    /// <summary>The bed under everything: below the effects, so they are heard over it.</summary>
    Music,
}

public static class ClipKinds
{
    /// <summary>Integrated loudness, in LUFS, that a clip of the kind is rendered to.</summary>
    public static double TargetLoudness(this ClipKind kind) => kind switch
    {
        ClipKind.Music => -27,
        ClipKind.Reward => -20,
        _ => -23,
    };
}
