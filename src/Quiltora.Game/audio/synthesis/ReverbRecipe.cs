namespace Quiltora.Game.Audio.Synthesis;

/// <summary>A small room: <c>Mix</c> 0..1 of wet signal, <c>Room</c> 0..1 tail length, <c>Damp</c> 0..1 darkening.</summary>
public sealed record ReverbRecipe(double Mix = 0.2, double Room = 0.6, double Damp = 0.4);
