namespace Quiltora.Game.Artworks;

/// <summary>Where the library reads artwork files from: each file is opened through here, once per start.</summary>
public interface IArtworkFileSource
{
    /// <summary>The artwork file names there are now (plain names, no folders).</summary>
    IReadOnlyList<string> List();

    /// <summary>The bytes of one file. Throws <see cref="Authoring.Artworks.ArtworkException"/> when it cannot be read.</summary>
    byte[] Read(string file);
}
