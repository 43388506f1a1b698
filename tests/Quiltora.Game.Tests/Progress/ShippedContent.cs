using Quiltora.Engine;

namespace Quiltora.Game.Tests.Progress;

/// <summary>The content folder of the source checkout, found by walking up from the test binaries.</summary>
public static class ShippedContent
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "data", "puzzles.json")))
            {
                return candidate;
            }
        }
        throw new DataAssetException("The source checkout's content folder was not found.");
    }
}
