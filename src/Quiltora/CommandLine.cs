/*
 * Turns the argument list into a Result that the program's start acts on, and holds the help text.
 * Parse walks the arguments once from left to right, filling a HostOptions and a few locals, and
 * stops at the first bad option or at a request for help or the version. It neither prints nor
 * exits: an error travels back as text in the Result. Options is set only when the whole line was
 * accepted, so a caller has to rule out the error, help and version outcomes before using it.
 */
using System.Globalization;
using Quiltora.Engine;

namespace Quiltora;

/// <summary>Parses the command line; a bad option gives one line of text and exit code 2.</summary>
public static class CommandLine
{
    /// <summary>
    /// Parse does not read this text, so an option added there needs its own line here. The
    /// validate, import and remove forms have no case in Parse either: given to it, a bare word
    /// such as validate would become a file path.
    /// </summary>
    public const string Usage = """
        Usage: quiltora [options] [FILE ...]
               quiltora validate FILE.svg ...
               quiltora import FILE... [--pieces N] [--name TEXT] [--data-dir DIR]
               quiltora remove ID [--data-dir DIR]

        Starts the game: the gallery of artworks, pieces in a tray, the picture painted as they land.

        Options:
          --data-dir DIR       persistent data folder (default: $XDG_DATA_HOME/quiltora or ~/.local/share/quiltora)
          --headless           run without a window or sound device
          --frames N           quit cleanly after N frames
          --fixed-dt S         advance the game clock S seconds each frame
          --screenshot FILE    save the last frame as a PNG (window only)
          --window WxH         window size in pixels (default: fitted to the screen at first, then as it was left)
          --open ID            start on that artwork (with --autoplay it is played first)
          --autoplay           a built-in player plays through the real pointer input
          --bench              print frame time and allocation figures at exit
          --bench-scene        with --bench: draw the engine's benchmark scene instead of the game
          --bench-startup      print the time from process start to the first gallery frame that takes input, and to the
                               last preview shown on it (a first start draws them meanwhile), then quit
          --bench-detail       with --bench: also print game-ready times, figures per activity and peak memory
          --version            print the version and exit
          --help, -h           show this help and exit
          --                   what follows is a FILE, even if it starts with '-'

        FILE ...               pictures (SVG, PNG, JPEG, WebP), as the desktop hands them over: the game
                               opens each in its import window to become an artwork of your own (one
                               imported before, found by its content, opens at once); when a game
                               already runs on the data folder, it is handed them, comes forward, and
                               this start exits 0

        validate FILE.svg ...  check artwork files: one line per problem; exit 0 when every file is good
        import FILE ...        make pictures into artworks of your own, one line per file; --pieces N
                               (about 20, 40 or 80; default 40), --name TEXT, --data-dir DIR
        remove ID              take one of your own artworks out of the gallery, with its progress

        Exit codes: 0 done, 1 cannot start (no display, broken content), 2 bad command line.
        """;

    /// <param name="DataDirGiven">False when the data folder is still to be found from the environment.</param>
    public sealed record Result(HostOptions? Options, string? Error, bool ShowHelp, bool BenchScene, bool BenchStartup = false, bool BenchDetail = false, bool DataDirGiven = false)
    {
        /// <summary>
        /// When this is set, Options and Error are both null and ShowHelp is false, so it has to be
        /// tested by itself.
        /// </summary>
        public bool ShowVersion { get; init; }

        /// <summary>The artwork to start on (`--open ID`).</summary>
        public int? OpenArtwork { get; init; }

        /// <summary>Files named on the command line (full paths), as the desktop passes them to `quiltora %F`.</summary>
        public IReadOnlyList<string> Files { get; init; } = [];
    }

    /// <summary>
    /// A value option given twice keeps its last value, while files add up in the order given.
    /// Parsing stops at the first decisive argument: "--frames 0 --help" reports the bad frame
    /// count, "--help --frames 0" shows the help.
    /// </summary>
    public static Result Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        var benchScene = false;
        var benchStartup = false;
        var benchDetail = false;
        var files = new List<string>();
        var onlyFiles = false;
        var dataDirGiven = false;
        int? open = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // A lone "-" also counts as an option here and ends up as an unknown one. After "--"
            // even "--help" is a file name.
            if (onlyFiles || !arg.StartsWith('-'))
            {
                // Made absolute against the current folder, because a handover to a running game
                // accepts only absolute paths. Whether the file exists is not checked here.
                files.Add(Path.GetFullPath(arg));
                continue;
            }
            // Takes the argument after the current option. It shares the loop's i, so advancing it
            // here also keeps the loop from reading the value again as an argument.
            string? Value()
            {
                // Only a double dash marks a missing value: in "--data-dir --bench" the folder is
                // missing, but in "--frames -5" the "-5" is taken and then refused by the number
                // check, which can name it in the message.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    return new Result(null, null, true, false);
                case "--version":
                    return new Result(null, null, false, false) { ShowVersion = true };
                case "--":
                    onlyFiles = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--bench":
                    options.Bench = true;
                    break;
                case "--bench-scene":
                    benchScene = true;
                    break;
                case "--bench-startup":
                    benchStartup = true;
                    break;
                case "--bench-detail":
                    benchDetail = true;
                    // Detail implies --bench, since GameRunner prints the probe's report only when
                    // Bench is set.
                    options.Bench = true;
                    break;
                case "--data-dir":
                {
                    var v = Value();
                    // Tested before GetFullPath, which throws on an empty path.
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        return Fail("--data-dir needs a folder");
                    }
                    options.DataDir = Path.GetFullPath(v);
                    dataDirGiven = true;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None allows digits only, so signs, spaces and separators fail,
                    // as do a missing value and one too large for a long. Zero parses and is
                    // caught by the range test.
                    if (!long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                    {
                        return Fail($"--frames needs a whole number of at least 1, not '{v}'");
                    }
                    options.Frames = frames;
                    break;
                }
                case "--fixed-dt":
                {
                    var v = Value();
                    // Written as !(dt > 0) so that NaN, for which every comparison is false, is
                    // refused too. Exactly 1 passes, 0 does not, and "1e-2" is read as 0.01.
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt > 0) || dt > 1 || !float.IsFinite(dt))
                    {
                        return Fail($"--fixed-dt needs seconds between 0 and 1, not '{v}'");
                    }
                    options.FixedDeltaTime = dt;
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v))
                    {
                        return Fail("--screenshot needs a file name");
                    }
                    options.ScreenshotPath = Path.GetFullPath(v);
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    if (!TryParseSize(v, out var w, out var h))
                    {
                        return Fail($"--window needs a size like 540x960, not '{v}'");
                    }
                    options.WindowWidth = w;
                    options.WindowHeight = h;
                    // Makes GameRunner pass the window backend no data folder, which it otherwise
                    // does.
                    options.WindowSizeGiven = true;
                    break;
                }
                case "--open":
                {
                    var v = Value();
                    // Zero is accepted and a negative number is not; whether such an artwork
                    // exists is not checked here.
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                    {
                        return Fail($"--open needs an artwork id (a whole number), not '{v}'");
                    }
                    open = id;
                    break;
                }
                default:
                    return Fail($"unknown option '{arg}'");
            }
        }
        return new Result(options, null, false, benchScene, benchStartup, benchDetail, dataDirGiven) { Files = files, OpenArtwork = open };
    }

    /// <summary>
    /// Drops the options read so far, so a half-read command line cannot be run.
    /// </summary>
    private static Result Fail(string message) => new(null, message, false, false);

    /// <summary>
    /// Both sides must lie from 200 to 8192: "540x960" gives 540 and 960, while "540x", "100x960"
    /// and "1x2x3" fail. After a failure the out values may be partly filled and mean nothing.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // Set first because the && chain can stop before either TryParse has assigned its out
        // value, as it does for null text.
        width = height = 0;
        var parts = text?.Split('x', 'X');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 200 and <= 8192 && height is >= 200 and <= 8192;
    }
}
