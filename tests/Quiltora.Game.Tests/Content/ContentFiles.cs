/*
 * Finds the checkout by climbing from the test binaries and hands out its data files as JSON
 * nodes. Load parses one file, Items takes its "Items" array and Records casts the entries, while
 * the small readers below throw on a missing or mistyped field, which fails the calling test.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quiltora.Game.Tests.Content;

/// <summary>The checkout's content folder and its data files, found from the test binaries.</summary>
internal static class ContentFiles
{
    /// <summary>
    /// The search runs once, on first use; a failed search is remembered too and thrown again.
    /// </summary>
    private static readonly Lazy<string> repoRoot = new(FindRepoRoot);

    public static string RepoRoot => repoRoot.Value;

    public static string DataDir => Path.Combine(RepoRoot, "content", "data");

    public static string ArtworkDir => Path.Combine(RepoRoot, "content", "artworks");

    public static string UIDir => Path.Combine(RepoRoot, "content", "ui");

    public static string PathOf(string stem) => Path.Combine(DataDir, stem + ".json");

    /// <summary>
    /// Parses afresh on each call, so callers never share nodes.
    /// </summary>
    public static JsonObject Load(string stem) =>
        JsonNode.Parse(File.ReadAllText(PathOf(stem))) as JsonObject
            ?? throw new InvalidDataException(stem + ".json is not a JSON object");

    public static JsonArray Items(string stem) =>
        Load(stem)["Items"] as JsonArray ?? throw new InvalidDataException(stem + ".json has no Items array");

    public static IEnumerable<JsonObject> Records(string stem) => Items(stem).Select(r => (JsonObject)r!);

    public static int Id(JsonObject record) => record["id"]!.GetValue<int>();

    public static string Text(JsonNode? node) => node!.GetValue<string>();

    public static float[] Floats(JsonNode? node) => [.. ((JsonArray)node!).Select(v => v!.GetValue<float>())];

    /// <summary>
    /// A JSON null is read as a null node, so it matches no kind, not even JsonValueKind.Null.
    /// </summary>
    public static bool IsJsonKind(JsonNode? node, JsonValueKind kind) => node is not null && node.GetValueKind() == kind;

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quiltora.sln")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("no folder above the test binaries holds Quiltora.sln");
    }
}
