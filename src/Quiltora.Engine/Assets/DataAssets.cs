/*
 * Finds the content folder and turns named JSON files in it into nodes or typed objects. Load
 * reads through LoadJson and then Convert, and both report missing, malformed or null content as a
 * DataAssetException that names the file. The folder is searched for once, on first use, and
 * shared by all later calls unless ContentRoot is set.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quiltora.Engine;

/// <summary>A data file that is missing or malformed; the message names the file and the problem.</summary>
public sealed class DataAssetException : Exception
{
    public DataAssetException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Authored data assets, loaded by name from <c>content/data/NAME.json</c>. The content folder
/// ships beside the executable; a source checkout's folder is found by walking up.
/// </summary>
public static class DataAssets
{
    private static string? root;

    public static readonly JsonSerializerOptions SerializerOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The content folder (holding data/, artworks/, ui/).</summary>
    public static string ContentRoot
    {
        get => root ??= FindContentRoot();
        set => root = value;
    }

    public static string DataFolder => Path.Combine(ContentRoot, "data");

    public static string PathOf(string name) => Path.Combine(DataFolder, name + ".json");

    public static bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>
    /// Reads the file on each call, with no caching, so callers get a node tree of their own.
    /// </summary>
    public static JsonNode LoadJson(string name)
    {
        var path = PathOf(name);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException($"{Relative(path)}: missing or unreadable ({e.Message})", e);
        }
        try
        {
            // Comments and trailing commas are allowed here again because parsing to a node does
            // not use SerializerOptions. Parse returns null for a file holding just the JSON
            // literal null.
            return JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
                ?? throw new DataAssetException($"{Relative(path)}: the file holds null");
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the 1 added.
            throw new DataAssetException($"{Relative(path)}: malformed JSON at line {e.LineNumber + 1}: {e.Message}", e);
        }
    }

    public static T Load<T>(string name)
    {
        var node = LoadJson(name);
        return Convert<T>(node, name);
    }

    /// <summary>
    /// The name only serves the error messages; the data comes from the node.
    /// </summary>
    public static T Convert<T>(JsonNode node, string name)
    {
        try
        {
            return node.Deserialize<T>(SerializerOptions) ?? throw new DataAssetException($"{Relative(PathOf(name))}: empty");
        }
        catch (JsonException e)
        {
            throw new DataAssetException($"{Relative(PathOf(name))}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Shortens a path for messages by cutting off the content folder's parent: with the root at
    /// /app/content, /app/content/data/audio.json becomes content/data/audio.json. A path outside
    /// that parent stays whole.
    /// </summary>
    private static string Relative(string path)
    {
        var full = Path.GetFullPath(path);
        var rootDir = Path.GetDirectoryName(Path.GetFullPath(ContentRoot)) ?? "";
        return full.StartsWith(rootDir, StringComparison.Ordinal) ? full[rootDir.Length..].TrimStart('/') : full;
    }

    private static string FindContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, "data")))
        {
            return beside;
        }
        // A folder counts only if it holds data, so an unrelated folder named content is passed
        // over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "data")))
            {
                return candidate;
            }
        }
        // With nothing found, the expected place is returned, and the first load then fails with a
        // message naming the file there.
        return beside;
    }
}
