using Quiltora.Engine;
using Quiltora.Game.Services;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Services;

/// <summary>A preview replaces its file the way the store does: through a new file of its own, never through what stands beside it.</summary>
public sealed class PreviewWriterTests
{
    private static Sprite Red(string name)
    {
        var atlas = new Texture(1, 1, null, "atlas");
        atlas.SetPixel(0, 0, new Color(1, 0, 0, 1));
        return new Sprite(atlas, new RectInt(0, 0, 1, 1), name: name);
    }

    [Theory]
    [InlineData(".tmp")]
    [InlineData(".0123456789abcdef.tmp")]
    public void A_link_planted_beside_the_preview_is_not_followed(string suffix)
    {
        using var world = new TestWorld();
        var folder = Path.Combine(world.World.Platform.DataPath, ShareTool.FolderName);
        Directory.CreateDirectory(folder);
        var victim = Path.Combine(world.World.Platform.DataPath, "victim.txt");
        File.WriteAllText(victim, "someone else's file");
        var path = ShareTool.PreviewsPath("lighthouse");
        File.CreateSymbolicLink(path + suffix, victim);

        ShareTool.SaveImage(Red("lighthouse"));
        ShareTool.SaveImage(Red("lighthouse"));

        Assert.Equal("someone else's file", File.ReadAllText(victim));
        Assert.Equal(new Color(1, 0, 0, 1), Texture.FromPng(File.ReadAllBytes(path)).GetPixel(0, 0));
        // Only the planted link stands beside the picture: no temporary file of ours is left.
        Assert.Equal([path, path + suffix], Directory.GetFiles(folder).Order());
    }
}
