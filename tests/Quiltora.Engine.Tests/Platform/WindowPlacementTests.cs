/*
 * Checks how a window's placement is fitted to a monitor, saved, loaded and restored, using
 * made-up monitors and a real temporary folder. Load gives back what Save wrote, or null for a
 * file it cannot use; Restore turns that result, the present monitors and a fallback monitor into
 * a placement. The last test drives WindowPlacementKeeper, which decides when to save, with times
 * passed in by hand, so the quiet period goes by without real waiting.
 */
namespace Quiltora.Engine.Tests.Platform;

/// <summary>The first window fits the monitor; later ones come back where they were left, or fit again.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quiltora-window-").FullName;

    private static readonly MonitorInfo Laptop = new("eDP-1", 0, 0, 1366, 768);
    private static readonly MonitorInfo Desk = new("HDMI-1", 1366, 0, 1920, 1080);
    private static readonly MonitorInfo Upright = new("DP-2", 0, 0, 1080, 1920);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(1080, 1920)]
    [InlineData(800, 600)]
    public void A_first_window_takes_most_of_the_work_area_in_the_monitor_s_own_shape(int width, int height)
    {
        // An origin away from zero makes the position checks fail if the fit forgets where the
        // monitor starts.
        var monitor = new MonitorInfo("m", 100, 50, width, height);
        var work = monitor.WorkArea;
        var window = WindowPlacement.Fit(monitor);

        Assert.True(window.Height <= work.Height && window.Width <= work.Width, $"{window} does not fit {work}");
        Assert.True(window.Y >= work.Y && window.Y + window.Height <= work.Y + work.Height);
        Assert.True(window.X >= work.X && window.X + window.Width <= work.X + work.Width);
        Assert.Equal(width > height, window.Width > window.Height);
        // On a low monitor the work area itself may be shorter than MinHeight, so the lesser of
        // the two is the bound.
        Assert.True(window.Height >= Math.Min(work.Height, WindowPlacement.MinHeight));
        Assert.True(window.Width * window.Height >= 0.6 * work.Width * work.Height, $"{window} is small on {work}");
        Assert.False(window.Maximised || window.FullScreen);
    }

    [Fact]
    public void A_window_comes_back_on_its_monitor_as_it_was_left_and_fits_again_when_the_monitor_is_gone()
    {
        // Spans x 1500 to 2700 and y 120 to 920, inside the desk monitor's 1366 to 3286 and 0 to
        // 1080, so restoring has nothing to correct.
        var left = new WindowPlacement("HDMI-1", 1920, 1080, 1500, 120, 1200, 800, Maximised: true, FullScreen: false);
        left.Save(folder);
        var saved = WindowPlacement.Load(folder);
        Assert.Equal(left, saved);

        Assert.Equal(left, WindowPlacement.Restore(saved, [Laptop, Desk], Laptop));

        // The desk monitor unplugged: fitted to the laptop, still maximised.
        var alone = WindowPlacement.Restore(saved, [Laptop], Laptop);
        // Position and size come from a new fit to the fallback monitor; the maximised state is
        // carried over from the saved placement.
        Assert.Equal(WindowPlacement.Fit(Laptop) with { Maximised = true }, alone);

        // A monitor of the same name but another size is another monitor.
        var changed = WindowPlacement.Restore(saved, [Laptop, Desk with { Width = 2560, Height = 1440 }], Laptop);
        Assert.Equal("eDP-1", changed.Monitor);
        Assert.Equal(WindowPlacement.Fit(Laptop) with { Maximised = true }, changed);
    }

    [Fact]
    public void A_remembered_window_larger_than_its_monitor_or_off_its_edge_is_brought_back_inside()
    {
        // Too wide for 1080, too far left, and with its bottom at 1900 + 500 = 2400, below 1920.
        // Width is cut to the work area, x moves to its left edge, and y moves up until the bottom
        // edges meet; the height of 500 fits and stays.
        var saved = new WindowPlacement("DP-2", 1080, 1920, -400, 1900, 3000, 500, false, true);
        var back = WindowPlacement.Restore(saved, [Upright], Laptop);
        var work = Upright.WorkArea;

        Assert.Equal(work.Width, back.Width);
        Assert.Equal(500, back.Height);
        Assert.Equal(work.X, back.X);
        Assert.Equal(work.Y + work.Height - 500, back.Y);
        Assert.True(back.FullScreen);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "width": "wide", "height": 700 }""")]
    [InlineData("""{ "width": 0, "height": 700 }""")]
    public void A_missing_or_unreadable_file_means_a_first_window(string? text)
    {
        if (text != null)
        {
            File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), text);
        }
        var logged = new List<string>();
        void OnLog(LogLevel level, string message) => logged.Add(message);
        PlatformLog.ConsoleLevel = LogLevel.Error + 1;
        PlatformLog.Written += OnLog;
        try
        {
            var saved = WindowPlacement.Load(folder);
            Assert.Null(saved);
            Assert.Equal(WindowPlacement.Fit(Desk), WindowPlacement.Restore(saved, [Desk], Desk));
        }
        finally
        {
            // The event is static, so the handler is taken off even when an assertion throws.
            PlatformLog.Written -= OnLog;
        }
        // A missing file and a zero width are turned down silently; the other four texts log one
        // message each.
        Assert.Equal(text is null or """{ "width": 0, "height": 700 }""" ? 0 : 1, logged.Count);
    }

    [Fact]
    public void Saving_leaves_no_temporary_file_and_replaces_the_last_placement()
    {
        new WindowPlacement("eDP-1", 1366, 768, 10, 70, 900, 600, false, false).Save(folder);
        var second = new WindowPlacement("eDP-1", 1366, 768, 20, 80, 1000, 640, false, true);
        second.Save(folder);

        Assert.Equal(second, WindowPlacement.Load(folder));
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }
    [Theory]
    [InlineData(270, 480)]
    [InlineData(300, 300)]
    [InlineData(639, 479)]
    public void A_remembered_window_smaller_than_the_smallest_layout_comes_back_fitted_up_and_still_inside(int width, int height)
    {
        // Left at the desk monitor's bottom-right corner, so growing it must also move it.
        var work = Desk.WorkArea;
        var saved = new WindowPlacement("HDMI-1", 1920, 1080, work.X + work.Width - width, work.Y + work.Height - height, width, height, false, false);
        var back = WindowPlacement.Restore(saved, [Laptop, Desk], Laptop);

        // Both sides come back at the minimum, so the saved shape is not kept: 270 by 480 and 300
        // by 300 end at the same size.
        Assert.Equal((WindowPlacement.MinWidth, WindowPlacement.MinHeight), (back.Width, back.Height));
        Assert.True(back.X >= work.X && (back.X + back.Width) <= work.X + work.Width && back.Y >= work.Y && back.Y + back.Height <= work.Y + work.Height, $"{back} leaves {work}");
    }

    [Fact]
    public void A_moved_or_resized_window_is_written_a_second_after_it_comes_to_rest_without_a_quit()
    {
        var path = Path.Combine(folder, WindowPlacement.FileName);
        var opened = new WindowPlacement("eDP-1", 1366, 768, 10, 70, 900, 600, false, false);
        var keeper = new WindowPlacementKeeper(folder, opened);
        // Ticks the keeper 60 times per second of simulated time, then waits for a pending write
        // so that the file checks that follow do not race it.
        void Run(double from, double to)
        {
            for (var t = from; t <= to; t += 1 / 60.0)
            {
                keeper.Tick(t);
            }
            keeper.WaitForWrite();
        }

        // Opening where it was left writes nothing.
        keeper.Changed(opened, 0);
        Run(0, 3);
        Assert.False(File.Exists(path));

        // Dragged wider for half a second: nothing while it moves, the last size once it rests.
        var dragged = opened;
        for (var i = 0; i < 30; i++)
        {
            // Grows from 900 to 1190 over 30 changes; each new size restarts the quiet period, so
            // the ticks in between must write nothing.
            dragged = opened with { Width = 900 + 10 * i };
            keeper.Changed(dragged, 3 + i / 60.0);
            keeper.Tick(3 + i / 60.0);
        }
        var rest = 3 + 29 / 60.0;
        // Stops 0.05 seconds short of the quiet period, counted from the last change at about
        // 3.48; the next run starts right at its end.
        Run(rest, rest + WindowPlacementKeeper.QuietSeconds - 0.05);
        Assert.False(File.Exists(path));
        Run(rest + WindowPlacementKeeper.QuietSeconds, rest + 3);
        Assert.Equal(dragged, WindowPlacement.Load(folder));
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));

        // Once: a window at rest is not written again.
        File.Delete(path);
        // With the file gone, even a rewrite of the same placement would show.
        Run(rest + 3, rest + 6);
        Assert.False(File.Exists(path));

        // Maximised and closed at once: the close writes it without waiting.
        var maximised = dragged with { Maximised = true };
        keeper.Changed(maximised, rest + 6);
        // No tick comes between the change and this call, so the write cannot come from the quiet
        // period running out.
        keeper.Flush(maximised);
        Assert.Equal(maximised, WindowPlacement.Load(folder));
    }
}
