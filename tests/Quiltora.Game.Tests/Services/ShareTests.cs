using Quiltora.Engine;
using Quiltora.Game.Authoring.Hints;
using Quiltora.Game.Hints;
using Quiltora.Game.Localisation;
using Quiltora.Game.Services;
using Quiltora.Game.Tests.Progress;
using Quiltora.Game.Tests.Support;

namespace Quiltora.Game.Tests.Services;

public sealed class ShareTests : IDisposable
{
    private readonly ProgressContent game = new();
    private readonly RecordingShareSheet sheet = new();
    private readonly Texture atlas = MakeAtlas(128, 64);
    private readonly HintsController hints;

    public ShareTests()
    {
        game.World.World.Platform.Services().ShareSheet = sheet;
        game.CopyShippedArt();
        hints = HintOverlays.Build(game.World.World);
        game.Start(hints);
    }

    /// <summary>The text the banner shows the player, or null while it is hidden.</summary>
    private string? Banner => hints.textHint!.SceneObject.ActiveInHierarchy ? hints.textHint.textField!.Text : null;

    public void Dispose() => game.Dispose();

    private string DataPath => game.World.World.Platform.DataPath;

    private string Previews => Path.Combine(DataPath, "Previews");

    /// <summary>Every pixel tells where it came from: red = x, green = y (rows from the top).</summary>
    private static Texture MakeAtlas(int width, int height)
    {
        var texture = new Texture(width, height, null, "atlas");
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                texture.SetPixel(x, y, new Color(x / 255f, y / 255f, 0.5f, 1f));
            }
        }
        return texture;
    }

    private Sprite Preview(string name) => new(atlas, new RectInt(10, 20, 64, 32), name: name);

    private static (int X, int Y) Origin(Texture picture, int x, int y)
    {
        var c = picture.GetPixel(x, y);
        return ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255));
    }

    private sealed class RecordingShareSheet : IShareSheet
    {
        public List<(string Path, string Subject, string Text, string Title)> Calls { get; } = new();

        public Exception? Failure { get; set; }

        public ShareSheetResult Share(string filePath, string subject, string text, string title)
        {
            if (Failure != null)
            {
                throw Failure;
            }
            Calls.Add((filePath, subject, text, title));
            return new ShareSheetResult(filePath, false, "shared " + Path.GetFileName(filePath));
        }
    }

    [Fact]
    public void Sharing_saves_the_sprites_own_pixels_and_hands_the_file_with_the_share_text_to_the_sheet()
    {
        Assert.False(Directory.Exists(Previews));
        ShareTool.UI_Share(Preview("mountain_lake"));

        var path = Path.Combine(Previews, "mountain_lake.png");
        Assert.Equal([(path, "", "Quiltora\n" + ProgressContent.StoreLink, "")], sheet.Calls);
        var picture = Texture.FromPng(File.ReadAllBytes(path));
        Assert.Equal((64, 32), (picture.Width, picture.Height));
        Assert.Equal((10, 20), Origin(picture, 0, 0));
        Assert.Equal((73, 51), Origin(picture, 63, 31));
        Assert.Equal("Saved: " + path, Banner);
    }

    [Fact]
    public void Sharing_again_rewrites_the_file()
    {
        var sprite = Preview("owl");
        ShareTool.UI_Share(sprite);
        atlas.SetPixel(10, 20, new Color(1, 1, 1, 1));
        ShareTool.UI_Share(sprite);

        var picture = Texture.FromPng(File.ReadAllBytes(Path.Combine(Previews, "owl.png")));
        Assert.Equal(Color.White, picture.GetPixel(0, 0));
        Assert.Equal(2, sheet.Calls.Count);
        Assert.Equal(["owl.png"], Directory.GetFiles(Previews).Select(Path.GetFileName));
    }

    [Fact]
    public void A_fractional_rectangle_is_cut_at_whole_pixels()
    {
        var picture = atlas.GetTexture(new Rect(10.7f, 20.2f, 64.9f, 32.5f));
        Assert.Equal((64, 32), (picture.Width, picture.Height));
        Assert.Equal((10, 20), Origin(picture, 0, 0));
        Assert.Equal((73, 51), Origin(picture, 63, 31));
    }

    [Fact]
    public void SaveImage_alone_writes_the_file_without_sharing()
    {
        ShareTool.SaveImage(Preview("early"));
        Assert.True(File.Exists(Path.Combine(Previews, "early.png")));
        Assert.Empty(sheet.Calls);
    }

    private static readonly string[] awkwardNames =
    [
        "../../escape", "..", ".", "", "a/b", "a\\b", "/etc/passwd", "line\nbreak", "nul\0char",
        "preview:night_owl", "Night Owl", "~0041", "^a", "A", "a", "con", new string('x', 300), "Ночь",
    ];

    public static TheoryData<string> AwkwardNames => new(awkwardNames);

    [Theory]
    [MemberData(nameof(AwkwardNames))]
    public void Any_sprite_name_gives_a_plain_file_inside_the_previews_folder(string name)
    {
        ShareTool.UI_Share(Preview(name));

        var path = Assert.Single(sheet.Calls).Path;
        Assert.Equal(Previews, Path.GetDirectoryName(path));
        var file = Path.GetFileName(path);
        Assert.EndsWith(".png", file, StringComparison.Ordinal);
        Assert.False(file.StartsWith('.'), file);
        Assert.DoesNotContain(file, char.IsControl);
        Assert.InRange(file.Length, 5, 255);
        Assert.Equal([path], Directory.GetFiles(Previews));
        Assert.Equal(["Previews"], Directory.GetFileSystemEntries(DataPath).Select(Path.GetFileName).Where(n => n != "analytics.jsonl"));
    }

    [Fact]
    public void Different_sprite_names_never_share_a_file_even_where_case_is_ignored()
    {
        var names = awkwardNames.Concat(
        [
            "preview_night_owl", "a~002fb", "^", "~", "~~", new string('x', 299) + "y", new string('x', 301),
            "A B", "a b", "a\u00a0b", "\U0001F98A", "\uD83E",
        ]).ToList();
        var files = names.Select(n => PreviewFileName.From(n).ToLowerInvariant()).ToList();

        Assert.Equal(names.Count, files.Distinct().Count());
        Assert.Equal("mountain_lake", PreviewFileName.From("mountain_lake"));
    }

    [Fact]
    public void A_full_disk_shows_the_DISK_FULL_hint_keeps_the_old_picture_and_opens_no_sheet()
    {
        var sprite = Preview("reef");
        ShareTool.UI_Share(sprite);
        var path = Path.Combine(Previews, "reef.png");
        var before = File.ReadAllBytes(path);
        hints.textHint!.Stop();

        // The next write of this picture finds the disk full.
        using var disk = new FullDisk { Full = true };
        atlas.SetPixel(10, 20, new Color(1, 1, 1, 1));
        ShareTool.UI_Share(sprite);

        Assert.Equal("The disk is full.", Banner);
        Assert.Single(sheet.Calls);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Single(disk.Refused);
        Assert.Equal(["reef.png"], Directory.GetFiles(Previews).Select(Path.GetFileName));
    }

    [Fact]
    public void An_unwritable_data_folder_shows_the_error_hint_and_opens_no_sheet()
    {
        var notAFolder = Path.Combine(DataPath, "file");
        File.WriteAllText(notAFolder, "");
        game.World.World.Platform.DataPath = notAFolder;

        ShareTool.UI_Share(Preview("fox"));

        Assert.Equal("Something went wrong.", Banner);
        Assert.Empty(sheet.Calls);
    }

    private const string DiskFull = "The disk is full.";
    private const string Error = "Something went wrong.";

    public static TheoryData<Exception, string> SheetFailures => new()
    {
        { new IOException("full", unchecked((int)0x80070070)), DiskFull },
        { new IOException("handle full", unchecked((int)0x80070027)), DiskFull },
        { new IOException("no space", 28), OperatingSystem.IsWindows() ? Error : DiskFull },
        { new InvalidOperationException("wrapped", new IOException("full", unchecked((int)0x80070070))), DiskFull },
        { new IOException("other", unchecked((int)0x80070005)), Error },
        { new IOException("plain"), Error },
        { new IOException("host down", 112), Error },
        { new UnauthorizedAccessException("no"), Error },
        { new FileNotFoundException("gone"), Error },
    };

    [Theory]
    [MemberData(nameof(SheetFailures))]
    public void A_failing_share_sheet_shows_the_hint_for_its_kind_of_failure(Exception failure, string shown)
    {
        sheet.Failure = failure;
        ShareTool.UI_Share(Preview("city"));

        Assert.Equal(shown, Banner);
        Assert.Contains(game.World.Log, l => l.Contains("Sharing the picture 'city' failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_banner_shows_the_platforms_own_line_when_the_language_lacks_the_text()
    {
        LocalisationDatabase.Instance.SetLanguage(null);
        ShareTool.UI_Share(Preview("city"));

        Assert.Equal("shared city.png", Banner);
    }

    private sealed class FakeClipboard(bool works) : IClipboard
    {
        public List<string> Texts { get; } = new();

        public bool TrySetText(string text)
        {
            Texts.Add(text);
            return works;
        }
    }

    [Theory]
    [InlineData(true, " (the path is on the clipboard).")]
    [InlineData(false, ".")]
    public void The_desktop_sheet_says_where_the_picture_is_and_puts_its_path_on_the_clipboard(bool clipboardWorks, string ending)
    {
        var clipboard = new FakeClipboard(clipboardWorks);
        game.World.World.Platform.Services().ShareSheet = new DesktopShareSheet(clipboard);

        ShareTool.UI_Share(Preview("windmill"));

        var path = Path.Combine(Previews, "windmill.png");
        Assert.Equal([path], clipboard.Texts);
        Assert.Equal("Saved: " + path, Banner);
        var result = new DesktopShareSheet(clipboard).Share(path, "", "", "");
        Assert.Equal(("Picture saved to " + path + ending, clipboardWorks), (result.Notice, result.CopiedToClipboard));
    }

    [Fact]
    public void The_desktop_sheet_refuses_a_file_that_is_not_there()
    {
        var desktop = new DesktopShareSheet(new FakeClipboard(true));
        Assert.Throws<FileNotFoundException>(() => desktop.Share(Path.Combine(DataPath, "none.png"), "", "", ""));
        Assert.IsType<DesktopShareSheet>(new Platform().Services().ShareSheet);
    }
}
