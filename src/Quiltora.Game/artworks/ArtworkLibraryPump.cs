using Quiltora.Engine;

namespace Quiltora.Game.Artworks;

/// <summary>Applies the library's finished work once a frame, on the main thread.</summary>
public sealed class ArtworkLibraryPump : Component
{
    public ArtworkLibrary? library;

    protected override void Update() => library?.Drain();
}
