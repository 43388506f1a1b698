/*
 * Checks the shipped JSON data against itself, the files on disk and the audio recipes. Each test
 * reads what it needs through ContentFiles and shares no state with the others beyond the constant
 * lists. Cross-references are followed from both ends: ids to records, clip names to ClipLibrary,
 * text keys to the English table of LanguageTests. Tests that look up only English keys rely on
 * LanguageTests to hold the Russian keys equal.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quiltora.Game.Audio.Synthesis;

namespace Quiltora.Game.Tests.Content;

public sealed class DataAssetTests
{
    /// <summary>
    /// The position in this list is the id a record must have, so a new artwork goes at the end of
    /// both the list and the data, or the ids after it shift.
    /// </summary>
    private static readonly string[] Catalogue =
    [
        "mountain_lake.svg", "autumn_fox.svg", "still_life.svg", "coral_reef.svg", "balloon_festival.svg", "night_city.svg",
        "space_voyage.svg", "window_cat.svg", "desert_dusk.svg", "night_owl.svg", "winter_village.svg", "tulip_windmill.svg",
    ];

    /// <summary>
    /// The "$type" values a script step may carry; a new kind of step must be added here before the
    /// data can use it.
    /// </summary>
    private static readonly string[] StepTypes =
    [
        "SA_Wait", "SA_ShowDragHint", "SA_HideDragHint", "SA_ShowClickHint", "SA_HideClickHint",
        "SA_WaitStartGame", "SA_WaitLoadingOfGame", "SA_ShowHint", "SA_ShowText",
    ];

    public static TheoryData<string> DataFiles()
    {
        var data = new TheoryData<string>();
        // Directory listings come in no promised order, so the names are sorted to keep the test
        // cases in the same order on each machine.
        foreach (var file in Directory.GetFiles(ContentFiles.DataDir, "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(DataFiles))]
    public void Every_data_file_is_a_json_object(string stem)
    {
        Assert.NotNull(ContentFiles.Load(stem));
    }

    [Theory]
    [InlineData("puzzles")]
    [InlineData("items")]
    [InlineData("scripts")]
    [InlineData("audio")]
    [InlineData("languages")]
    public void Database_records_have_distinct_ids_and_names(string stem)
    {
        var records = ContentFiles.Records(stem).ToList();
        Assert.NotEmpty(records);
        // Distinct drops repeats, so the counts differ as soon as two records share an id; the
        // names are compared the same way below.
        Assert.Equal(records.Count, records.Select(ContentFiles.Id).Distinct().Count());
        Assert.All(records, r => Assert.False(string.IsNullOrWhiteSpace(ContentFiles.Text(r["name"]))));
        Assert.Equal(records.Count, records.Select(r => ContentFiles.Text(r["name"])).Distinct().Count());
    }

    [Fact]
    public void The_registry_names_every_asset_once_and_its_files_exist()
    {
        var assets = ((JsonArray)ContentFiles.Load("DBManager")["assets"]!).Select(a => (JsonObject)a!).ToList();
        var types = assets.Select(a => ContentFiles.Text(a["type"])).ToList();
        // The sequence is compared, not just the set: an asset that is moved, repeated or added
        // fails here.
        Assert.Equal(["GameSettings", "PuzzleDatabase", "ItemsDatabase", "ScriptsDatabase", "AudioDatabase", "LocalisationDatabase"], types);
        Assert.All(assets, a => Assert.True(File.Exists(ContentFiles.PathOf(ContentFiles.Text(a["file"]))), ContentFiles.Text(a["file"])));
    }

    [Fact]
    public void Settings_hold_a_support_address_and_https_store_links_or_none()
    {
        var s = ContentFiles.Load("settings");
        // Either empty or one address: text without spaces around a single @, ending in a dot and
        // lower-case letters.
        Assert.Matches(@"^$|^[^@\s]+@[^@\s]+\.[a-z]+$", ContentFiles.Text(s["email"]));
        Assert.False(string.IsNullOrEmpty(ContentFiles.Text(s["leaderboardId"])));
        Assert.Matches("^$|^https://", ContentFiles.Text(s["googlePlayLink"]));
        Assert.Matches("^$|^https://", ContentFiles.Text(s["appStoreLink"]));
    }

    [Fact]
    public void The_catalogue_lists_the_artworks_in_gallery_order()
    {
        var records = ContentFiles.Records("puzzles").ToList();
        // Ids must run from 0 without gaps in file order, which for twelve artworks means 0 to 11.
        Assert.Equal(Enumerable.Range(0, Catalogue.Length), records.Select(ContentFiles.Id));
        Assert.Equal(Catalogue, records.Select(r => ContentFiles.Text(r["Psb"])));
        Assert.True(ContentFiles.Load("puzzles")["PixelsPerUnit"]!.GetValue<float>() > 0);
    }

    [Fact]
    public void Catalogue_records_reference_their_artwork_preview_colour_and_credit()
    {
        // Counts the records that name an author. The check inside the loop skips an empty list,
        // and the comparison after the loop is what makes a credit compulsory.
        var credited = 0;
        foreach (var r in ContentFiles.Records("puzzles"))
        {
            var psb = ContentFiles.Text(r["Psb"]);
            // Artists may still be drawing: a missing file is fine, a wrong kind of name is not.
            Assert.EndsWith(".svg", psb);
            // The name is joined straight onto the artwork folder, so it must be a bare file name.
            Assert.DoesNotContain('/', psb);
            var path = Path.Combine(ContentFiles.ArtworkDir, psb);
            if (File.Exists(path))
            {
                Assert.True(new FileInfo(path).Length > 0, psb);
            }
            // The preview is derived from the picture's name: "autumn_fox.svg" needs
            // "preview:autumn_fox".
            Assert.Equal("preview:" + Path.GetFileNameWithoutExtension(psb), ContentFiles.Text(r["preview"]));
            var colour = ContentFiles.Floats(r["Color"]);
            Assert.Equal(4, colour.Length);
            Assert.All(colour, c => Assert.InRange(c, 0f, 1f));
            // The fourth component must be exactly 1, while the other three may lie anywhere from
            // 0 to 1.
            Assert.Equal(1f, colour[3]);
            var author = ((JsonArray)r["Author"]!).Select(ContentFiles.Text).ToList();
            if (author.Count > 0)
            {
                credited++;
                // One entry is a name alone; a second one must be an https link.
                Assert.InRange(author.Count, 1, 2);
                Assert.False(string.IsNullOrWhiteSpace(author[0]));
                if (author.Count == 2)
                {
                    Assert.StartsWith("https://", author[1]);
                }
            }
        }
        Assert.Equal(ContentFiles.Records("puzzles").Count(), credited);
    }

    /// <summary>Host names reserved for examples and tests: a link there never leads to a real page.</summary>
    private static readonly string[] PlaceholderHosts = ["example", "example.com", "example.net", "example.org", "invalid", "test", "localhost"];

    [Fact]
    public void No_shipped_data_links_to_a_placeholder_host()
    {
        foreach (var file in Directory.GetFiles(ContentFiles.DataDir, "*.json"))
        {
            var hosts = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), @"(?:https?://|@)([A-Za-z0-9.-]+)")
                .Select(m => m.Groups[1].Value.TrimEnd('.').ToLowerInvariant());
            foreach (var host in hosts)
            {
                Assert.False(PlaceholderHosts.Any(p => host == p || host.EndsWith("." + p, StringComparison.Ordinal)), $"{Path.GetFileName(file)}: {host}");
            }
        }
    }

    [Fact]
    public void The_level_item_exists_and_item_pictures_are_ui_sprites()
    {
        var items = ContentFiles.Records("items").ToList();
        // The profile refers to its level item by id, so removing or renumbering that item in the
        // items file fails here.
        var levelItem = ContentFiles.Load("profile")["LevelItemId"]!.GetValue<int>();
        Assert.Contains(items, i => ContentFiles.Id(i) == levelItem);
        foreach (var item in items)
        {
            var image = ContentFiles.Text(item["image"]);
            Assert.StartsWith("ui/", image);
            // Cuts the three characters of "ui/" and looks for the rest as an SVG, so "ui/coin"
            // needs coin.svg in the UI folder.
            Assert.True(File.Exists(Path.Combine(ContentFiles.UIDir, image[3..] + ".svg")), image);
            Assert.True(item["DefaultCount"]!.GetValue<int>() >= 0);
        }
    }

    [Fact]
    public void Scripts_use_known_steps_and_the_first_level_teaches_dragging()
    {
        var keys = LanguageTests.Keys("English");
        var scripts = ContentFiles.Records("scripts").ToList();
        foreach (var script in scripts)
        {
            Assert.True(script["Level"]!.GetValue<int>() >= 0);
            var actions = ((JsonArray)script["PlayerScriptTemplate"]!["actions"]!).Select(a => (JsonObject)a!).ToList();
            Assert.NotEmpty(actions);
            foreach (var step in actions)
            {
                // Polymorphic readers want the discriminator first.
                Assert.Equal("$type", step.First().Key);
                Assert.Contains(ContentFiles.Text(step["$type"]), StepTypes);
                // Time and Key are optional. A missing field gives null, fails the pattern and is
                // skipped; one that is present must be valid.
                if (step["Time"] is JsonNode time)
                {
                    Assert.True(time.GetValue<float>() > 0);
                }
                if (step["Key"] is JsonNode key)
                {
                    Assert.Contains(ContentFiles.Text(key), keys);
                }
            }
        }
        // Single throws unless exactly one script belongs to level 0.
        var first = scripts.Single(s => s["Level"]!.GetValue<int>() == 0);
        var steps = ((JsonArray)first["PlayerScriptTemplate"]!["actions"]!).Select(a => ContentFiles.Text(a!["$type"])).ToList();
        var start = steps.IndexOf("SA_WaitStartGame");
        var loaded = steps.IndexOf("SA_WaitLoadingOfGame");
        var hint = steps.IndexOf("SA_ShowHint");
        // IndexOf gives -1 for a missing step. Since start must be at least 0 and each index
        // larger than the one before, this one condition proves that all three steps exist and
        // first occur in this order.
        Assert.True(start >= 0 && start < loaded && loaded < hint, string.Join(", ", steps));
    }

    [Fact]
    public void Audio_records_play_clips_that_have_recipes()
    {
        var audio = ContentFiles.Load("audio");
        var library = ClipLibrary.FromAsset(audio);
        var records = ContentFiles.Records("audio").ToList();
        foreach (var r in records)
        {
            Assert.True(library.Contains(ContentFiles.Text(r["Clip"])), ContentFiles.Text(r["Clip"]));
            Assert.InRange(r["defaultVolume"]!.GetValue<float>(), 0.05f, 1f);
            // The flag must be written out as true or false; a missing field, a null or a number
            // fails both halves.
            Assert.True(ContentFiles.IsJsonKind(r["EnableReplay"], JsonValueKind.True) || ContentFiles.IsJsonKind(r["EnableReplay"], JsonValueKind.False));
            Assert.True(ContentFiles.IsJsonKind(r["NeedToDublicate"], JsonValueKind.True) || ContentFiles.IsJsonKind(r["NeedToDublicate"], JsonValueKind.False));
        }
        var ids = records.Select(ContentFiles.Id).ToHashSet();
        var bindings = (JsonObject)audio["Bindings"]!;
        // Keys are compared in file order, so a new binding must be added here at the same place.
        Assert.Equal(["OnAppearSound", "OnDisappearSound", "ButtonClick", "OnGameFinishedSound", "Music", "MusicGame", "MusicNight", "MusicFinish", "OnMissSound"], bindings.Select(b => b.Key));
        // Bindings hold record ids, not clip names, so each must resolve to a record above.
        Assert.All(bindings, b => Assert.Contains(b.Value!.GetValue<int>(), ids));
        var music = records.Single(r => ContentFiles.Id(r) == bindings["Music"]!.GetValue<int>());
        // Follows the whole chain from binding to record to clip to recipe, and requires the
        // menu's "Music" to loop.
        Assert.True(library.Recipe(ContentFiles.Text(music["Clip"])).Loop);
    }

    [Fact]
    public void Themes_give_every_role_a_readable_colour_and_have_names_in_every_language()
    {
        var themes = ((JsonArray)ContentFiles.Load("themes")["Themes"]!).Select(t => (JsonObject)t!).ToList();
        Assert.True(themes.Count >= 3);
        var english = LanguageTests.Keys("English");
        foreach (var theme in themes)
        {
            var name = ContentFiles.Text(theme["name"]);
            // ToDictionary throws if a theme gives the same role twice.
            var colours = ((JsonArray)theme["Colors"]!).ToDictionary(c => ContentFiles.Text(c!["type"]), c => ContentFiles.Floats(c!["color"]));
            Assert.Equal(["bg", "image", "text"], colours.Keys.Order(StringComparer.Ordinal));
            Assert.All(colours.Values, c => Assert.All(c, v => Assert.InRange(v, 0f, 1f)));
            // Text needs a ratio of at least 7 against the background, pictures only 3. Changing
            // "bg" therefore affects both checks.
            Assert.True(Contrast(colours["text"], colours["bg"]) >= 7, name + " text");
            Assert.True(Contrast(colours["image"], colours["bg"]) >= 3, name + " image");
            Assert.Contains("theme_" + name.ToLowerInvariant(), english);
        }
    }

    // The usual relative-luminance contrast ratio, 1 (none) to 21 (black on white).
    private static double Contrast(float[] a, float[] b)
    {
        // Undoes the gamma curve of a 0 to 1 channel, since luminance has to be summed from linear
        // light; very dark values use the straight part of the curve.
        static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        // The weights add up to 1, so white has luminance 1 and black 0. A fourth, alpha component
        // is ignored.
        static double Luminance(float[] c) => 0.2126 * Linear(c[0]) + 0.7152 * Linear(c[1]) + 0.0722 * Linear(c[2]);
        // Sorting the two luminances makes the result the same whichever colour is passed first.
        var (hi, lo) = (Math.Max(Luminance(a), Luminance(b)), Math.Min(Luminance(a), Luminance(b)));
        // The 0.05 avoids division by zero for black: white on black gives 1.05 / 0.05 = 21, and
        // equal colours give 1.
        return (hi + 0.05) / (lo + 0.05);
    }
}
