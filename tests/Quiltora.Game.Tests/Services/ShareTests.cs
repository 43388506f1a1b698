/*
 * Exercises picture sharing from the sprite to the screen: ShareTool.UI_Share gets a sprite cut
 * from a texture atlas, and the tests then read the PNG on disk, the calls that reached the share
 * sheet and the banner the player sees. The constructor starts a game world whose platform
 * services hold a recording sheet; tests of desktop behaviour replace it through UseDesktop before
 * they share. The helper properties look the state up anew at every access, so they must be read
 * after the step under test. The naming and folder rules are also checked directly on
 * PreviewFileName and PicturesFolder.
 */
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
    /// <summary>
    /// xUnit makes a new instance for every test, so atlas pixels, recorded calls and services
    /// changed by one test do not reach the next.
    /// </summary>
    private readonly ProgressContent game = new();
    private readonly RecordingShareSheet sheet = new();
    private readonly Texture atlas = MakeAtlas(128, 64);
    private readonly HintsController hints;

    public ShareTests()
    {
        game.World.World.Platform.Services().ShareSheet = sheet;
        game.CopyShippedArt();
        // The order matters: the shared picture is added to this controller, and Start then
        // receives the finished controller.
        hints = HintOverlays.Build(game.World.World);
        HintOverlays.AddSharedPicture(hints);
        game.Start(hints);
    }

    /// <summary>The text the banner shows the player, or null while it is hidden.</summary>
    private string? Banner => hints.textHint!.SceneObject.ActiveInHierarchy ? hints.textHint.textField!.Text : null;

    /// <summary>
    /// Relies on the constructor having added the shared picture to the hints; the null-forgiving
    /// mark only silences the compiler.
    /// </summary>
    private UISharedPicture Shared => hints.sharedPicture!;

    /// <summary>The file the saved-picture banner tells of, or null while it is hidden.</summary>
    private string? SharedPath => Shared.IsShown ? Shared.Path : null;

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
                // Dividing by 255 puts each coordinate on a whole 8-bit step, so it survives the
                // trip through a PNG: x = 73 is stored as 73/255 and read back as 73. This holds
                // up to 255, and the 128×64 atlas stays below that.
                texture.SetPixel(x, y, new Color(x / 255f, y / 255f, 0.5f, 1f));
            }
        }
        return texture;
    }

    /// <summary>
    /// The cut covers x 10 to 73 and y 20 to 51 of the atlas, so its first pixel reads back as (10,
    /// 20) and its last as (73, 51). The name decides the file name.
    /// </summary>
    private Sprite Preview(string name) => new(atlas, new RectInt(10, 20, 64, 32), name: name);

    /// <summary>
    /// Turns a pixel's red and green back into the atlas position it was cut from. It rounds
    /// because a float product a hair under 73 would otherwise be cut to 72.
    /// </summary>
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
            // Throws before recording, so Calls holds only the shares that went through.
            if (Failure != null)
            {
                throw Failure;
            }
            Calls.Add((filePath, subject, text, title));
            // The result carries the same path that came in, which is why the banner tells of the
            // file in Previews in tests that keep this sheet.
            return new ShareSheetResult(filePath, false, "shared " + Path.GetFileName(filePath));
        }
    }

    [Fact]
    public void Sharing_saves_the_sprites_own_pixels_and_hands_the_file_with_the_share_text_to_the_sheet()
    {
        // The folder must be missing beforehand, so that finding the file later shows that sharing
        // creates the folder itself.
        Assert.False(Directory.Exists(Previews));
        ShareTool.UI_Share(Preview("mountain_lake"));

        var path = Path.Combine(Previews, "mountain_lake.png");
        // Comparing the whole list also proves that the sheet was called exactly once.
        Assert.Equal([(path, "", "Quiltora\n" + ProgressContent.StoreLink, "")], sheet.Calls);
        var picture = Texture.FromPng(File.ReadAllBytes(path));
        Assert.Equal((64, 32), (picture.Width, picture.Height));
        Assert.Equal((10, 20), Origin(picture, 0, 0));
        // The opposite corner is 10 + 64 - 1 = 73 and 20 + 32 - 1 = 51. Together with the first
        // corner it catches a shifted, flipped or scaled cut.
        Assert.Equal((73, 51), Origin(picture, 63, 31));
        Assert.Equal(path, SharedPath);
        Assert.Null(Banner);
    }

    [Fact]
    public void Sharing_again_rewrites_the_file()
    {
        var sprite = Preview("owl");
        ShareTool.UI_Share(sprite);
        // (10, 20) is the sprite's top left pixel, so the change has to appear at (0, 0) of the
        // rewritten file.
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
        // Position and size are each cut down, not rounded: 10.7 gives 10 and 64.9 gives 64, where
        // rounding would give 11 and 65.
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

    /// <summary>
    /// Names that cannot serve as file names as they stand: climbing paths, separators, control
    /// characters, a reserved device name, twins that differ only in case, and one too long. The
    /// uniqueness test uses the list too, so no entry may appear twice.
    /// </summary>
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
        // The parent must be Previews itself, so neither a climb such as "../../escape" nor a
        // subfolder from "a/b" passes.
        Assert.Equal(Previews, Path.GetDirectoryName(path));
        var file = Path.GetFileName(path);
        Assert.EndsWith(".png", file, StringComparison.Ordinal);
        Assert.False(file.StartsWith('.'), file);
        Assert.DoesNotContain(file, char.IsControl);
        // The least is one character plus ".png", which makes 5; 255 is the usual limit for a file
        // name.
        Assert.InRange(file.Length, 5, 255);
        Assert.Equal([path], Directory.GetFiles(Previews));
        // Looks one level up as well: apart from the analytics log, nothing but the Previews
        // folder may have appeared.
        Assert.Equal(["Previews"], Directory.GetFileSystemEntries(DataPath).Select(Path.GetFileName).Where(n => n != "analytics.jsonl"));
    }

    [Fact]
    public void Different_sprite_names_never_share_a_file_even_where_case_is_ignored()
    {
        // The added names are near twins of the awkward ones. "a~002fb" looks like an escaped form
        // of "a/b", the long names differ from 300 x's only in the last character or the length,
        // and the last entry is the first half of the surrogate pair before it.
        var names = awkwardNames.Concat(
        [
            "preview_night_owl", "a~002fb", "^", "~", "~~", new string('x', 299) + "y", new string('x', 301),
            "A B", "a b", "a\u00a0b", "\U0001F98A", "\uD83E",
        ]).ToList();
        // Lower case stands in for a file system that ignores case: "A" and "a" must give names
        // that differ in more than their letters' case.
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
        // Clears the text hint after the first share, so a banner seen below can only come from
        // the second one.
        hints.textHint!.Stop();

        // The next write of this picture finds the disk full.
        using var disk = new FullDisk { Full = true };
        // Changes the picture, so that the byte comparison below would notice if the old file had
        // been overwritten.
        atlas.SetPixel(10, 20, new Color(1, 1, 1, 1));
        ShareTool.UI_Share(sprite);

        Assert.Equal("The disk is full.", Banner);
        // The one call is that of the first, successful share.
        Assert.Single(sheet.Calls);
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Single(disk.Refused);
        // No half-written or temporary file may stay beside the old picture.
        Assert.Equal(["reef.png"], Directory.GetFiles(Previews).Select(Path.GetFileName));
    }

    [Fact]
    public void An_unwritable_data_folder_shows_the_error_hint_and_opens_no_sheet()
    {
        // A regular file stands where the data folder should be, so creating a folder below it
        // fails whatever rights the test runs with.
        var notAFolder = Path.Combine(DataPath, "file");
        File.WriteAllText(notAFolder, "");
        game.World.World.Platform.DataPath = notAFolder;

        ShareTool.UI_Share(Preview("fox"));

        Assert.Equal("Something went wrong.", Banner);
        Assert.Empty(sheet.Calls);
    }

    private const string DiskFull = "The disk is full.";
    private const string Error = "Something went wrong.";

    /// <summary>
    /// The error code decides, not the exception's type or message, and it is also found in an
    /// inner exception. A bare 28 counts as a full disk except on Windows. A bare 112 does not
    /// count, although 0x80070070 ends in the same number (0x70 = 112): without the upper part it
    /// is another error.
    /// </summary>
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
        // The log must name the picture, since the hint shown to the player does not.
        Assert.Contains(game.World.Log, l => l.Contains("Sharing the picture 'city' failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_saved_banner_keeps_a_plain_title_when_the_language_lacks_the_text()
    {
        LocalisationDatabase.Instance.SetLanguage(null);
        ShareTool.UI_Share(Preview("city"));

        Assert.Equal("Saved", Shared.title!.Text);
    }

    /// <summary>
    /// The two switches are independent, so a test can have a copy button that is offered and then
    /// fails.
    /// </summary>
    private sealed class FakeClipboard(bool hasPictureTool, bool works = true) : IClipboard
    {
        public List<byte[]> Pictures { get; } = new();

        public bool TrySetText(string text) => works;

        public bool CanSetPicture => hasPictureTool;

        public bool TrySetPicture(byte[] png)
        {
            // Attempts are recorded even when they are set to fail.
            Pictures.Add(png);
            return works;
        }
    }

    private string Pictures => Path.Combine(DataPath, "Pictures");

    /// <summary>
    /// Answers only these two variables and gives null for others, so the settings of the machine
    /// running the tests cannot leak in. The home is the test's data folder.
    /// </summary>
    private Func<string, string?> Environment(string pictures) => name => name switch
    {
        "XDG_PICTURES_DIR" => pictures,
        "HOME" => DataPath,
        _ => null,
    };

    /// <summary>
    /// Replaces the recording sheet, so after this call sheet.Calls no longer sees the shares.
    /// </summary>
    private void UseDesktop(string? pictures = null, FakeClipboard? clipboard = null)
    {
        var services = game.World.World.Platform.Services();
        services.ShareSheet = new DesktopShareSheet(Environment(pictures ?? Pictures));
        services.Clipboard = clipboard ?? new FakeClipboard(true);
    }

    [Fact]
    public void The_desktop_saves_into_Pictures_by_the_pictures_name_and_never_over_another_file()
    {
        UseDesktop();
        Directory.CreateDirectory(Pictures);
        // The player's file already holds the name that would be chosen first, so the two shares
        // have to move on to (2) and (3).
        var theirs = Path.Combine(Pictures, "Quiltora – Mountain Lake.png");
        File.WriteAllText(theirs, "the player's own file");

        ShareTool.UI_Share(Preview("mountain_lake"), "Mountain Lake");
        ShareTool.UI_Share(Preview("mountain_lake"), "Mountain Lake");

        Assert.Equal("the player's own file", File.ReadAllText(theirs));
        // In ordinal order a space comes before a full stop, which puts the numbered files ahead
        // of the plain one.
        Assert.Equal(
            ["Quiltora – Mountain Lake (2).png", "Quiltora – Mountain Lake (3).png", "Quiltora – Mountain Lake.png"],
            Directory.GetFiles(Pictures).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var latest = Path.Combine(Pictures, "Quiltora – Mountain Lake (3).png");
        Assert.Equal(latest, SharedPath);
        var picture = Texture.FromPng(File.ReadAllBytes(latest));
        Assert.Equal((64, 32), (picture.Width, picture.Height));
    }

    [Theory]
    [InlineData("a/b", "Quiltora – a b.png")]
    [InlineData("../../escape", "Quiltora – escape.png")]
    [InlineData("line\nbreak", "Quiltora – line break.png")]
    [InlineData("", "Quiltora.png")]
    [InlineData("..", "Quiltora.png")]
    [InlineData("Горное озеро", "Quiltora – Горное озеро.png")]
    public void A_title_that_is_no_plain_file_name_still_gives_one_file_in_the_folder(string title, string file)
    {
        var folder = Directory.CreateTempSubdirectory("quiltora-test-").FullName;
        try
        {
            Assert.Equal(Path.Combine(folder, file), PicturesFolder.FreeName(folder, title));
        }
        finally
        {
            // This Delete throws if the folder has content, so it also proves that FreeName only
            // picks a name and creates nothing.
            Directory.Delete(folder);
        }
    }

    /// <summary>
    /// The forms the pictures line can take in the desktop's user-dirs file; None writes no file at
    /// all.
    /// </summary>
    public enum UserDirs
    {
        None,
        HomeRelative,
        Absolute,
        TheHomeItself,
        Unquoted,
    }

    /// <summary>
    /// The rows show the order of precedence: an absolute variable wins, a relative one is passed
    /// over, then the user-dirs file is asked, and Pictures in the home is the last resort. A line
    /// that names the home itself or lacks quotes counts as no answer. {home} is filled in at run
    /// time, because attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData("/set/by/variable", UserDirs.HomeRelative, false, "/set/by/variable")]
    [InlineData("relative/ignored", UserDirs.HomeRelative, false, "{home}/Bilder")]
    [InlineData(null, UserDirs.HomeRelative, true, "{home}/Bilder")]
    [InlineData(null, UserDirs.Absolute, false, "/media/pictures")]
    [InlineData(null, UserDirs.TheHomeItself, false, "{home}/Pictures")]
    [InlineData(null, UserDirs.Unquoted, false, "{home}/Pictures")]
    [InlineData(null, UserDirs.None, false, "{home}/Pictures")]
    public void The_pictures_folder_is_the_desktops_own(string? variable, UserDirs dirs, bool configElsewhere, string expected)
    {
        var home = DataPath;
        var config = configElsewhere ? Path.Combine(home, "elsewhere") : Path.Combine(home, ".config");
        Directory.CreateDirectory(config);
        // The absolute form ends in a slash that the expected result lacks, so the resolver has to
        // trim it.
        var line = dirs switch
        {
            UserDirs.HomeRelative => "XDG_PICTURES_DIR=\"$HOME/Bilder\"",
            UserDirs.Absolute => "XDG_PICTURES_DIR=\"/media/pictures/\"",
            UserDirs.TheHomeItself => "XDG_PICTURES_DIR=\"$HOME/\"",
            UserDirs.Unquoted => "XDG_PICTURES_DIR=$HOME/Bilder",
            _ => null,
        };
        if (line != null)
        {
            // A remark and another folder's line come first, so the resolver has to pick out the
            // right line.
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), $"# written by the desktop\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\n{line}\n");
        }
        // Without configElsewhere the config variable is null, and the resolver must find .config
        // in the home by itself.
        string? Env(string name) => name switch
        {
            "XDG_PICTURES_DIR" => variable,
            "XDG_CONFIG_HOME" => configElsewhere ? config : null,
            "HOME" => home,
            _ => null,
        };

        Assert.Equal(expected.Replace("{home}", home, StringComparison.Ordinal), PicturesFolder.Resolve(Env));
        // Without a home there is nowhere to keep them.
        Assert.Null(PicturesFolder.Resolve(name => name == "XDG_PICTURES_DIR" ? "relative" : null));
    }

    [Fact]
    public void The_banner_opens_the_folder_and_copies_the_picture_itself()
    {
        var clipboard = new FakeClipboard(true);
        UseDesktop(clipboard: clipboard);
        var folders = new List<string>();
        game.World.World.Platform.Services().OpenFolder = folders.Add;
        ShareTool.UI_Share(Preview("owl"), "Night Owl");
        var path = Path.Combine(Pictures, "Quiltora – Night Owl.png");
        // The test content has none of these texts: the banner's own words stand in.
        Assert.Equal("Saved", Shared.title!.Text);

        Shared.openFolderButton!.OnClick.Invoke();
        Assert.Equal([Pictures], folders);

        Assert.True(Shared.copyButton!.SceneObject.ActiveSelf);
        Shared.copyButton.OnClick.Invoke();
        Assert.Equal(File.ReadAllBytes(path), Assert.Single(clipboard.Pictures));
        Assert.Equal("Copied", Shared.title.Text);

        // It goes by itself after a while.
        game.World.Step((int)((UISharedPicture.ShowSeconds + 1.5f) / TestWorld.FrameTime));
        // The frames stepped above cover ShowSeconds and 1.5 s more, so the banner must be gone.
        Assert.Null(SharedPath);
    }

    [Theory]
    [InlineData(false, true, null)]
    [InlineData(true, false, "The picture could not be copied.")]
    public void Copy_is_offered_only_with_a_tool_for_pictures_and_a_failure_says_so(bool tool, bool works, string? said)
    {
        var clipboard = new FakeClipboard(tool, works);
        UseDesktop(clipboard: clipboard);
        ShareTool.UI_Share(Preview("owl"), "Owl");

        Assert.Equal(tool, Shared.copyButton!.SceneObject.ActiveSelf);
        // A null text marks the row without a tool, where the button is hidden and there is
        // nothing to click.
        if (said != null)
        {
            Shared.copyButton.OnClick.Invoke();
            Assert.Equal(said, Shared.title!.Text);
        }
    }

    [Fact]
    public void A_long_path_is_shown_whole_broken_only_between_folders_or_words()
    {
        var deep = Path.Combine(DataPath, "a folder with a rather long name for pictures", "Quiltora_screens_of_the_whole_year_2026", "more");
        UseDesktop(deep);
        ShareTool.UI_Share(Preview("reef"), "Coral Reef at Dawn");

        var label = Shared.pathLabel!;
        var lines = label.Text.Split('\n');
        Assert.True(lines.Length > 1, label.Text);
        var whole = lines[0];
        // Undoes the line breaks: after a slash the next line joins directly, elsewhere the break
        // took the place of a space, which is put back. A break inside a word would gain a space
        // here and fail the comparison.
        foreach (var line in lines.Skip(1))
        {
            whole += (whole.EndsWith('/') ? "" : " ") + line;
        }
        Assert.Equal(Path.Combine(deep, "Quiltora – Coral Reef at Dawn.png"), whole);
        // Equal counts mean that the label itself wrapped no line a second time.
        Assert.Equal(lines.Length, label.Layout.Lines.Count);
        Assert.All(lines, line => Assert.True(label.Font.MeasureWidth(line, label.FontSize) <= label.RectTransform.Rect.Width, line));
    }

    [Fact]
    public void The_desktop_sheet_refuses_a_file_that_is_not_there()
    {
        var desktop = new DesktopShareSheet(Environment(Pictures));
        Assert.Throws<FileNotFoundException>(() => desktop.Share(Path.Combine(DataPath, "none.png"), "", "", ""));
        Assert.IsType<DesktopShareSheet>(new Platform().Services().ShareSheet);
        // The refusal must come before the pictures folder is created.
        Assert.False(Directory.Exists(Pictures));
    }
}
