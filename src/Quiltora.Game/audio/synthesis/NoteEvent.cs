namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// One note (or chord: several pitches under one envelope) in seconds from the clip's start.
/// <c>Length</c> 0 holds the note to the end of the clip; percussive envelopes end it earlier by themselves.
/// </summary>
public sealed record NoteEvent(IReadOnlyList<double> Frequencies, double At, double Length, double Velocity);
