/*
 * Turns JSON clip descriptions into ClipRecipe objects. ParseAll hands each entry to Parse, which
 * checks the keys, works out the seconds per beat and passes that factor through ParseLayer down
 * to ParseNote. Optional sub-objects go to small parsers of their own, and plain values are read
 * through Number, Bool and Text, which supply a fallback for what is absent. The first rule broken
 * throws a FormatException that names the clip, and the layer where there is one, so ParseAll
 * returns either the whole set or nothing. No state is kept between calls.
 */
using System.Text.Json.Nodes;

namespace Quiltora.Game.Audio.Synthesis;

/// <summary>
/// Reads clip recipes from JSON (the "Clips" object of the audio asset; the format is described in
/// content/data/README.md). Unknown keys are errors, so a typo in a recipe fails loudly instead of going quiet.
/// </summary>
public static class RecipeParser
{
    /// <summary>
    /// CheckKeys tests against these lists, so a new setting must be added here as well as read in
    /// Parse or ParseLayer, or recipes that use it are rejected.
    /// </summary>
    private static readonly string[] ClipKeys = ["length", "bpm", "loop", "kind", "peak", "fadeIn", "fadeOut", "seed", "reverb", "layers"];
    private static readonly string[] LayerKeys = ["wave", "gain", "unison", "detune", "partials", "fm", "pitch", "env", "filter", "brightness", "ring", "notes"];

    /// <summary>Every recipe of a "Clips" object, by name.</summary>
    public static IReadOnlyDictionary<string, ClipRecipe> ParseAll(JsonObject clips)
    {
        // Names are compared ordinally, so two clips whose names differ only in case stay separate
        // entries.
        var result = new Dictionary<string, ClipRecipe>(StringComparer.Ordinal);
        foreach (var (name, node) in clips)
        {
            result[name] = Parse(name, node as JsonObject ?? throw Error(name, "a clip must be an object"));
        }
        return result;
    }

    public static ClipRecipe Parse(string name, JsonObject o)
    {
        CheckKeys(name, o, ClipKeys);
        // A bpm of 0, which is also the fallback, means no tempo: the beat is then 1.0 and times
        // stay as written.
        var bpm = Number(o, "bpm", 0, name);
        if (bpm < 0)
        {
            throw Error(name, "bpm must be positive");
        }
        // Recipes written against a tempo give their times in beats.
        var beat = bpm > 0 ? 60.0 / bpm : 1.0;
        // The fallback of -1 makes a missing length fail the check below. At 120 bpm a beat is 0.5
        // s, so a length of 16 becomes 8 s.
        var length = Number(o, "length", -1, name) * beat;
        if (length <= 0)
        {
            throw Error(name, "length must be given and positive");
        }
        var layersNode = o["layers"] as JsonArray ?? throw Error(name, "layers must be an array");
        var layers = new List<LayerRecipe>();
        for (var i = 0; i < layersNode.Count; i++)
        {
            // Layers are counted from 0 in error messages.
            var where = $"{name}, layer {i}";
            layers.Add(ParseLayer(where, layersNode[i] as JsonObject ?? throw Error(where, "a layer must be an object"), beat));
        }
        // The fallback goes through the same check, so PeakCeiling must itself stay within (0,
        // 0.98].
        var peak = Number(o, "peak", Synthesizer.PeakCeiling, name);
        if (peak is <= 0 or > 0.98)
        {
            throw Error(name, "peak must lie in (0, 0.98]");
        }
        // Read before the kind because it decides the kind's fallback: a looping clip counts as
        // music, a one-shot as an effect.
        var loop = Bool(o, "loop", false, name);
        var kindText = Text(o, "kind", loop ? "music" : "effect", name);
        // Enum.TryParse also accepts numbers written as text, such as "7", even where no member
        // has that value; the int.TryParse test turns those away.
        if (!Enum.TryParse<ClipKind>(kindText, ignoreCase: true, out var kind) || int.TryParse(kindText, out _))
        {
            throw Error(name, $"unknown kind '{kindText}' (effect, reward or music)");
        }
        // The fades are taken as written; only the clip length and the note times are scaled by
        // the beat.
        return new ClipRecipe
        {
            Name = name,
            Length = length,
            Loop = loop,
            Kind = kind,
            Peak = peak,
            FadeIn = Number(o, "fadeIn", 0.002, name),
            FadeOut = Number(o, "fadeOut", 0.01, name),
            Seed = (uint)Number(o, "seed", 1, name),
            Reverb = o["reverb"] is JsonObject r ? ParseReverb(name, r) : null,
            Layers = layers,
        };
    }

    private static LayerRecipe ParseLayer(string where, JsonObject o, double beat)
    {
        CheckKeys(where, o, LayerKeys);
        var waveText = Text(o, "wave", "sine", where);
        if (!Enum.TryParse<WaveShape>(waveText, ignoreCase: true, out var wave) || int.TryParse(waveText, out _))
        {
            throw Error(where, $"unknown wave '{waveText}'");
        }
        // The cast drops the fraction before the range check, so 8.9 passes as 8 while 0.9 becomes
        // 0 and fails.
        var unison = (int)Number(o, "unison", 1, where);
        if (unison is < 1 or > 8)
        {
            throw Error(where, "unison must be 1..8");
        }
        var notesNode = o["notes"] as JsonArray ?? throw Error(where, "notes must be an array");
        var notes = new List<NoteEvent>();
        foreach (var n in notesNode)
        {
            notes.Add(ParseNote(where, n as JsonArray ?? throw Error(where, "a note is [pitch, at, length, velocity]"), beat));
        }
        // Without "partials" the layer gets a single one at the note's own pitch, with full gain
        // and no decay of its own. Without "env" it takes EnvelopeRecipe.Default, whereas an "env"
        // that gives only some keys is completed from the fallbacks in ParseEnvelope.
        return new LayerRecipe
        {
            Wave = wave,
            Gain = Number(o, "gain", 1, where),
            Unison = unison,
            Detune = Number(o, "detune", 0, where),
            Partials = o["partials"] is JsonArray p ? ParsePartials(where, p) : [new Partial(1, 1, 0)],
            Fm = o["fm"] is JsonObject fm ? ParseFm(where, fm) : null,
            Pitch = o["pitch"] is JsonObject ps ? ParsePitch(where, ps) : null,
            Envelope = o["env"] is JsonObject env ? ParseEnvelope(where, env) : EnvelopeRecipe.Default,
            Filter = o["filter"] is JsonObject f ? ParseFilter(where, f) : null,
            Brightness = Number(o, "brightness", 0.5, where),
            Ring = Number(o, "ring", 1.5, where),
            Notes = notes,
        };
    }

    private static NoteEvent ParseNote(string where, JsonArray a, double beat)
    {
        if (a.Count is < 2 or > 4)
        {
            throw Error(where, "a note is [pitch, at, length, velocity]");
        }
        var pitch = a[0] ?? throw Error(where, "a note needs a pitch");
        // A text holds one or more note names separated by spaces, so three names make a
        // three-note chord within one event; a number is taken directly as the frequency.
        IReadOnlyList<double> freqs = pitch.GetValueKind() == System.Text.Json.JsonValueKind.String
            ? [.. pitch.GetValue<string>().Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(NoteFrequency(where))]
            : [pitch.GetValue<double>()];
        // Reached by an empty or blank text, which splits into no names at all.
        if (freqs.Count == 0)
        {
            throw Error(where, "a note needs a pitch");
        }
        // With a beat of 0.5 s, a start of 3 and a length of 2 become 1.5 s and 1 s. A missing
        // length is 0 and a missing velocity is 1.
        var at = a[1]!.GetValue<double>() * beat;
        var length = a.Count > 2 ? a[2]!.GetValue<double>() * beat : 0;
        var velocity = a.Count > 3 ? a[3]!.GetValue<double>() : 1;
        if (at < 0 || length < 0)
        {
            throw Error(where, "note times must not be negative");
        }
        return new NoteEvent(freqs, at, length, velocity);
    }

    /// <summary>
    /// Returns a converter bound to the layer's position, so that a bad note name, reported by
    /// ToFrequency without that context, is thrown again with the clip and layer in front.
    /// </summary>
    private static Func<string, double> NoteFrequency(string where) => name =>
    {
        try
        {
            return NoteNames.ToFrequency(name);
        }
        catch (FormatException e)
        {
            throw Error(where, e.Message);
        }
    };

    private static List<Partial> ParsePartials(string where, JsonArray a)
    {
        var list = new List<Partial>();
        foreach (var item in a)
        {
            if (item is not JsonArray p || p.Count is < 2 or > 3)
            {
                throw Error(where, "a partial is [ratio, gain, decay]");
            }
            list.Add(new Partial(p[0]!.GetValue<double>(), p[1]!.GetValue<double>(), p.Count > 2 ? p[2]!.GetValue<double>() : 0));
        }
        // An empty list is an error, unlike an absent "partials", for which ParseLayer supplies a
        // default.
        return list.Count > 0 ? list : throw Error(where, "partials must not be empty");
    }

    private static FmRecipe ParseFm(string where, JsonObject o)
    {
        // The suffix places an unknown key inside the sub-object; errors about values name only
        // the layer and the key.
        CheckKeys(where + " fm", o, ["ratio", "index", "decay"]);
        return new FmRecipe(Number(o, "ratio", 1, where), Number(o, "index", 1, where), Number(o, "decay", 0, where));
    }

    private static PitchSweepRecipe ParsePitch(string where, JsonObject o)
    {
        CheckKeys(where + " pitch", o, ["semitones", "time"]);
        var time = Number(o, "time", 0.02, where);
        return time > 0 ? new PitchSweepRecipe(Number(o, "semitones", 0, where), time) : throw Error(where, "pitch time must be positive");
    }

    private static EnvelopeRecipe ParseEnvelope(string where, JsonObject o)
    {
        CheckKeys(where + " env", o, ["attack", "decay", "sustain", "release"]);
        var env = new EnvelopeRecipe(Number(o, "attack", 0.002, where), Number(o, "decay", 0.5, where), Number(o, "sustain", 1, where), Number(o, "release", 0.05, where));
        // Attack alone may be 0, for an immediate start; decay and release must be above 0.
        if (env.Attack < 0 || env.Decay <= 0 || env.Release <= 0 || env.Sustain is < 0 or > 1)
        {
            throw Error(where, "env needs attack >= 0, decay > 0, release > 0 and sustain in 0..1");
        }
        return env;
    }

    private static FilterRecipe ParseFilter(string where, JsonObject o)
    {
        CheckKeys(where + " filter", o, ["type", "cutoff", "q", "sweep", "sweepDecay"]);
        var typeText = Text(o, "type", "lowpass", where);
        if (!Enum.TryParse<FilterType>(typeText, ignoreCase: true, out var type) || int.TryParse(typeText, out _))
        {
            throw Error(where, $"unknown filter type '{typeText}'");
        }
        var f = new FilterRecipe(type, Number(o, "cutoff", 1000, where), Number(o, "q", 0.707, where), Number(o, "sweep", 0, where), Number(o, "sweepDecay", 0.2, where));
        // StateVariableFilter divides by q, so 0 must not get through.
        if (f.Cutoff <= 0 || f.Q <= 0 || f.SweepDecay <= 0)
        {
            throw Error(where, "filter cutoff, q and sweepDecay must be positive");
        }
        return f;
    }

    private static ReverbRecipe ParseReverb(string where, JsonObject o)
    {
        CheckKeys(where + " reverb", o, ["mix", "room", "damp"]);
        // No range check here, because Reverb clamps all three values to 0..1 itself. These
        // fallbacks apply rather than the record's own defaults, since every argument is passed.
        return new ReverbRecipe(Number(o, "mix", 0.2, where), Number(o, "room", 0.6, where), Number(o, "damp", 0.4, where));
    }

    /// <summary>
    /// The comparison is case-sensitive, so "Gain" is refused where "gain" is allowed.
    /// </summary>
    private static void CheckKeys(string where, JsonObject o, string[] allowed)
    {
        foreach (var (key, _) in o)
        {
            if (Array.IndexOf(allowed, key) < 0)
            {
                throw Error(where, $"unknown key '{key}' (allowed: {string.Join(", ", allowed)})");
            }
        }
    }

    private static double Number(JsonObject o, string key, double fallback, string where)
    {
        try
        {
            // The indexer gives null both for a missing key and for an explicit JSON null, so
            // either one yields the fallback.
            return o[key] is JsonNode n ? n.GetValue<double>() : fallback;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            throw Error(where, $"'{key}' must be a number");
        }
    }

    private static bool Bool(JsonObject o, string key, bool fallback, string where)
    {
        try
        {
            return o[key] is JsonNode n ? n.GetValue<bool>() : fallback;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            throw Error(where, $"'{key}' must be true or false");
        }
    }

    private static string Text(JsonObject o, string key, string fallback, string where)
    {
        try
        {
            return o[key] is JsonNode n ? n.GetValue<string>() : fallback;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException)
        {
            throw Error(where, $"'{key}' must be a text");
        }
    }

    /// <summary>
    /// Builds the exception without throwing it, so callers can write it in throw expressions after
    /// ?? and ?:.
    /// </summary>
    private static FormatException Error(string where, string message) => new($"audio clip {where}: {message}");
}
