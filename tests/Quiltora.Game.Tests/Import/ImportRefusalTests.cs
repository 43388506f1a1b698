/*
 * Checks what the import window says about a refused picture, in English and in Russian. Two
 * theories swap in RefusingImporter, which reads the refusal reason out of the dropped file's
 * name, so a reason can be produced without a file that really causes it; the third drops
 * genuinely bad files on the game's own importer. Each test builds a scene, switches language with
 * Speak, drops a file and hands the window to Refused, which checks what refusals have in common
 * and returns the second status line for the test to judge. Speak goes through
 * LocalisationsController.Instance, so it runs after the scene is built.
 */
using Quiltora.Tests.Shared;
using System.Text.RegularExpressions;
using Quiltora.Game.Artworks;
using Quiltora.Game.Gameplay;
using Quiltora.Game.Localisation;
using SkiaSharp;

namespace Quiltora.Game.Tests.Import;

/// <summary>
/// A refused file is said in the player's language, under the window's headline, with a warning
/// in the picture's frame instead of an empty card.
/// </summary>
public sealed partial class ImportRefusalTests
{
    /// <summary>Values for the reasons whose texts say sizes and limits.</summary>
    private static readonly Dictionary<RefusalReason, string[]> Values = new()
    {
        [RefusalReason.FileTooLarge] = ["64"],
        [RefusalReason.TooManyPixels] = ["12000", "9000", "40"],
        [RefusalReason.TooSmall] = ["12", "9", "16"],
        [RefusalReason.TooThin] = ["4000", "90", "8"],
    };

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void Every_reason_has_its_own_text_in_the_players_language_and_a_warning_in_the_frame(string language)
    {
        using var scene = new OwnPictures(importer: _ => new RefusingImporter());
        Speak(language);
        var said = new Dictionary<RefusalReason, string>();
        // Other is left out because it has no text of its own: it would fail the comparison with
        // the importer's detail just below. The next theory covers it.
        foreach (var reason in Enum.GetValues<RefusalReason>().Where(r => r != RefusalReason.Other))
        {
            // The name carries the reason to RefusingImporter, as in TooSmall.png; the content "-"
            // is never read.
            var window = scene.Drop(scene.Picture($"{reason}.png", "-"));
            var text = Refused(window, $"{reason}.png");
            Assert.NotEqual(RefusingImporter.Detail(reason), text);
            // A brace left in the text means a placeholder was not filled.
            Assert.DoesNotContain("{", text, StringComparison.Ordinal);
            // Works both ways: a Russian text needs at least one Cyrillic letter, an English one
            // must have none.
            Assert.Equal(language == "Russian", Cyrillic().IsMatch(text));
            // Reasons without an entry in Values get an empty list and skip the loop.
            // TooManyPixels must show 12000, 9000 and 40, digits unbroken by separators.
            foreach (var value in Values.GetValueOrDefault(reason, []))
            {
                Assert.Contains(value, text, StringComparison.Ordinal);
            }
            said[reason] = text;
            scene.Click(window.cancelButton!.SceneObject);
            // The same window serves the next reason, so it has to be closed before the loop drops
            // another file.
            Assert.True(scene.Until(() => !window.IsOpen));
        }
        // Two reasons sharing one text would make the distinct count smaller.
        Assert.Equal(said.Count, said.Values.Distinct().Count());
    }

    [Theory]
    [InlineData("English", RefusalReason.Other)]
    [InlineData("Russian", RefusalReason.Other)]
    [InlineData("Russian", (RefusalReason)99)]
    public void A_reason_without_a_text_of_its_own_is_said_as_the_importer_put_it(string language, RefusalReason reason)
    {
        using var scene = new OwnPictures(importer: _ => new RefusingImporter());
        Speak(language);
        // The number is used as the name because Enum.Parse accepts digits too, so 99.png comes
        // back as (RefusalReason)99 without needing a named member.
        var window = scene.Drop(scene.Picture($"{(int)reason}.png", "-"));
        Assert.Equal(RefusingImporter.Detail(reason), Refused(window, $"{(int)reason}.png"));
    }

    [Theory]
    [InlineData("English", "notes.txt", "mine_refused_not_a_picture")]
    [InlineData("Russian", "notes.txt", "mine_refused_not_a_picture")]
    [InlineData("English", "empty.png", "mine_refused_empty")]
    [InlineData("Russian", "empty.png", "mine_refused_empty")]
    [InlineData("English", "cut_short.png", "mine_refused_cut_short")]
    [InlineData("Russian", "cut_short.png", "mine_refused_cut_short")]
    [InlineData("English", "bomb.png", "mine_refused_too_many_pixels")]
    [InlineData("Russian", "bomb.png", "mine_refused_too_many_pixels")]
    [InlineData("English", "plain.png", "mine_refused_one_colour")]
    [InlineData("Russian", "plain.png", "mine_refused_one_colour")]
    [InlineData("English", "broken.svg", "mine_refused_damaged_svg")]
    [InlineData("Russian", "broken.svg", "mine_refused_damaged_svg")]
    public void A_real_file_the_importer_refuses_is_said_in_the_players_language(string language, string fileName, string key)
    {
        // With no importer given, OwnPictures uses the real PictureImporter.
        using var scene = new OwnPictures();
        Speak(language);
        var window = scene.Drop(scene.Picture(fileName, Bad(fileName)));
        var text = Refused(window, fileName);
        // An empty text would turn the pattern below into one that matches an empty line.
        Assert.True(key.Locale().Length > 0, key);
        // The text as written, its sizes filled in.
        var pattern = "^" + Regex.Replace(Regex.Escape(key.Locale()), @"\\\{\d\}", ".+") + "$";
        // Regex.Escape writes {0} as \{0}, leaving the closing brace alone, and the replacement
        // turns that into .+, so a text "over {0} MB" accepts "over 64 MB" but not a changed
        // wording.
        Assert.Matches(pattern, text);
        Assert.Empty(scene.ArtworkFiles());

        // A good picture dropped next takes the sign's place.
        window = scene.Drop(scene.Picture("good.svg", OwnPictures.Shapes));
        Assert.Equal(UIImport.Stage.Ready, window.Now);
        Assert.False(window.refusedSign!.ActiveInHierarchy);
        Assert.NotNull(window.picture!.Sprite);
    }

    /// <summary>Small files, each refused for its own reason.</summary>
    private static byte[] Bad(string fileName) => fileName switch
    {
        "notes.txt" => "a shopping list, not a picture"u8.ToArray(),
        "empty.png" => [],
        "cut_short.png" => Stripes()[..300],
        "bomb.png" => PngFiles.HeaderOnly(12000, 9000),
        "plain.png" => Png(96, 64, canvas => canvas.Clear(new SKColor(90, 140, 200))),
        "broken.svg" => "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\"><rect"u8.ToArray(),
        _ => throw new ArgumentException(fileName),
    };

    private static byte[] Png(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = new SKBitmap(width, height);
        // The canvas is disposed before the bitmap is turned into an image, so the drawing is
        // complete by then.
        using (var canvas = new SKCanvas(bitmap))
        {
            draw(canvas);
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Coloured stripes, noisy enough that the first 300 bytes hold only part of the pixels.</summary>
    private static byte[] Stripes() => Png(160, 120, canvas =>
    {
        // The fixed seed gives the same colours on each run, so cutting at 300 bytes cuts the same
        // picture.
        var random = new Random(3);
        using var paint = new SKPaint();
        // Sixty stripes, each two pixels high, fill the 120 rows.
        for (var y = 0; y < 120; y += 2)
        {
            paint.Color = new SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
            canvas.DrawRect(0, y, 160, 2, paint);
        }
    });

    private static void Speak(string language)
    {
        // An unknown language name gives null here and fails the test at once or at the check
        // below.
        LocalisationsController.Instance!.SetLanguage(LocalisationDatabase.Instance.GetByName(language)!);
        Assert.Equal(language, LocalisationDatabase.Instance.CurrentLanguage!.name);
    }

    /// <summary>Checks the window shows a refusal, with its sign in the frame, and gives the reason line.</summary>
    private static string Refused(UIImport window, string fileName)
    {
        Assert.Equal(UIImport.Stage.Refused, window.Now);
        var lines = window.Status.Split('\n');
        // Headline and reason, one line each; a reason text with a line break of its own would
        // fail here.
        Assert.Equal(2, lines.Length);
        Assert.Equal("mine_error_refused".Locale(), lines[0]);
        Assert.Null(window.picture!.Sprite);
        Assert.True(window.refusedSign!.ActiveInHierarchy);
        Assert.Equal(fileName, window.refusedFile!.Text);
        Assert.False(window.importButton!.Interactable);
        return lines[1];
    }

    [GeneratedRegex(@"[\u0400-\u04FF]")]
    private static partial Regex Cyrillic();

    /// <summary>Refuses every file for the reason its name says (a name or a number), with an English detail of its own.</summary>
    private sealed class RefusingImporter : IPictureImporter
    {
        /// <summary>
        /// Built from the number, so each reason has a different detail and the tests can work out
        /// the expected words themselves.
        /// </summary>
        public static string Detail(RefusalReason reason) => $"the importer's own words for {(int)reason}";

        public PreparedPicture Prepare(string path, int pieces, IProgress<float>? progress, CancellationToken token)
        {
            // Throws when the name is neither a reason nor a number, so files dropped on this
            // importer must be named after one.
            var reason = Enum.Parse<RefusalReason>(Path.GetFileNameWithoutExtension(path));
            // The values are null for a reason that has none in the table.
            return new Refused(new PictureRefusal(reason, Detail(reason), Values.GetValueOrDefault(reason)));
        }

        public StoredPicture Store(PreparedPicture prepared, string name) => throw new InvalidOperationException("a refused picture is never stored");

        /// <summary>
        /// Inside this class Refused means this record, not the outer helper method of the same
        /// name.
        /// </summary>
        private sealed record Refused(PictureRefusal Why) : PreparedPicture("Refused", 0, 0, null, null, Why);
    }
}
