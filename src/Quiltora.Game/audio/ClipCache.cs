using System.Security.Cryptography;
using System.Text;
using Quiltora.Engine;
using Quiltora.Game.Audio.Synthesis;

namespace Quiltora.Game.Audio;

/// <summary>
/// Rendered clips kept as WAV files in the data folder, one per clip, named after the clip and a
/// hash of its recipe and of the synthesizer build: a changed recipe or a new build renders anew.
/// Used from the loader's worker thread only.
/// </summary>
public sealed class ClipCache
{
    public const string FolderName = "AudioCache";

    private const int KeyLength = 32;

    private static readonly string synthesizerBuild = typeof(Synthesizer).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    private readonly string folder;

    public ClipCache(string folder)
    {
        this.folder = folder;
    }

    public static string Key(string recipeJson)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{recipeJson}\n{Synthesizer.SampleRate}\n{synthesizerBuild}"));
        return Convert.ToHexStringLower(hash)[..KeyLength];
    }

    public string PathOf(string name, string key) => Path.Combine(folder, $"{SafeName(name)}-{key}.wav");

    /// <summary>The cached file is there.</summary>
    public bool Holds(string name, string key) => File.Exists(PathOf(name, key));

    /// <summary>The cached clip, to be streamed from its file; null when there is none or it is too short.</summary>
    public AudioClip? TryStream(string name, string key, int minimumFrames)
    {
        var path = PathOf(name, key);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var clip = AudioClip.StreamedFromWav(name, path);
            return clip.SampleRate == Synthesizer.SampleRate && clip.Channels == 1 && clip.FrameCount >= minimumFrames ? clip : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// The cached clip, or null when there is none or it is shorter than the clip's authored length
    /// (it is rendered again then; a one-shot runs on past that length by its tail).
    /// </summary>
    public AudioClip? TryRead(string name, string key, int minimumFrames)
    {
        var path = PathOf(name, key);
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var clip = AudioClip.FromWav(name, File.ReadAllBytes(path));
            return clip.SampleRate == Synthesizer.SampleRate && clip.Channels == 1 && clip.FrameCount >= minimumFrames ? clip : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Stores a clip and drops older renderings of the same clip; the problem's text when it could not be written.</summary>
    public string? Write(string name, string key, SynthClip clip)
    {
        var path = PathOf(name, key);
        try
        {
            // Only the cache's own folder is made: a data folder that went while a worker was
            // still rendering (the game quit, the folder was removed) is not brought back for sounds.
            if (Path.GetDirectoryName(Path.GetFullPath(folder)) is { } parent && !Directory.Exists(parent))
            {
                return $"The sound '{name}' was not cached: its data folder {parent} is gone";
            }
            Directory.CreateDirectory(folder);
            AtomicFile.Write(path, stream => WavEncoder.Write(stream, clip.Samples, clip.SampleRate));
            DropStale(name, path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The sound '{name}' could not be cached in {folder}: {e.Message}";
        }
    }

    private void DropStale(string name, string keep)
    {
        var prefix = SafeName(name) + "-";
        foreach (var file in Directory.EnumerateFiles(folder, prefix + "*.wav"))
        {
            var rest = Path.GetFileNameWithoutExtension(file)[prefix.Length..];
            if (file != keep && rest.Length == KeyLength && rest.All(char.IsAsciiHexDigitLower))
            {
                TryDelete(file);
            }
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to replace.
        }
    }

    // Recipe names come from data: only plain characters reach a file name.
    private static string SafeName(string name)
    {
        var chars = name.Take(40).Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_').ToArray();
        return chars.Length == 0 ? "clip" : new string(chars);
    }
}
