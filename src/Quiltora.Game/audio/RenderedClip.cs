using Quiltora.Engine;

namespace Quiltora.Game.Audio;

/// <summary>What the loader made of one recipe: the clip or the reason there is none, and how long it took.</summary>
public sealed record RenderedClip(string Name, AudioClip? Clip, double Milliseconds, bool FromCache, string? Problem);
