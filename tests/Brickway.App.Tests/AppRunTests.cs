/*
 * Starts the built program as a child process and judges it from outside, by its exit code, its
 * two output streams and the files it leaves behind. Each test works under its own temporary root,
 * which holds the data folder and whatever else the test plants there. Tests that need changed
 * assets first call CopyOfTheProgram and run the Brickway.dll inside that copy, while the others
 * run AppProcess.AppDll directly. The window test goes further: it reads the screenshot back and
 * judges the picture by colour counts and means, not by comparing it with a stored image.
 */
using Brickway.Game.Content;
using EngineColor = Brickway.Engine.Rendering.Color;

namespace Brickway.App.Tests;

/// <summary>The real executable, started as a player or a script would start it.</summary>
public sealed class AppRunTests : IDisposable
{
    private static readonly TimeSpan HeadlessLimit = TimeSpan.FromSeconds(90);
    private static readonly TimeSpan WindowLimit = TimeSpan.FromSeconds(180);

    /// <summary>
    /// xUnit builds a new instance for each test case, so fixed names such as "data" under this
    /// root cannot collide between tests.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("brickway-run-").FullName;

    /// <summary>
    /// Deleting recursively removes symbolic links themselves and not what they point at, so the
    /// real folders linked by CopyOfTheProgram survive.
    /// </summary>
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_headless_run_plays_its_frames_saves_progress_and_exits_0()
    {
        string data = Path.Combine(root, "data");

        // The data folder is not made beforehand, so the run has to create it as well as the files
        // checked below.
        AppProcess.Result run = AppProcess.Run(AppProcess.Dotnet(), new[] { AppProcess.AppDll, "--headless", "--frames", "90", "--data-dir", data }, HeadlessLimit);

        // Passing the whole result as the message makes a failure show what the process reported,
        // where comparing two codes would show only numbers.
        Assert.True(run.ExitCode == BrickwayApp.ExitOk, run.ToString());
        Assert.DoesNotContain("[error]", run.Stderr);
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "the first start saves a default record");
        string log = File.ReadAllText(Path.Combine(data, BrickwayApp.LogFileName));
        Assert.Contains("Brickway stopped cleanly.", log);
    }

    [Fact]
    public void The_process_exits_2_with_one_line_for_a_bad_option()
    {
        AppProcess.Result run = AppProcess.Run(AppProcess.Dotnet(), new[] { AppProcess.AppDll, "--size", "abc" }, HeadlessLimit);

        Assert.Equal(BrickwayApp.ExitUsage, run.ExitCode);
        // TrimEnd drops only the closing line break, so the equality also proves that nothing else
        // went to stderr.
        Assert.Equal("brickway: --size expects WIDTHxHEIGHT, for example 540x960 (got 'abc')", run.Stderr.TrimEnd());
    }

    [Fact]
    public void A_broken_level_file_stops_the_start_of_play_and_of_a_simulation_with_one_line_naming_it()
    {
        string program = CopyOfTheProgram();
        string level = Path.Combine(program, "assets", "levels", GameAssets.LevelFileName(3));
        // Renaming the key leaves the JSON well formed, so the run meets a missing field and not a
        // syntax error. If the key were not in the file, nothing would be replaced and the exit
        // code check below would fail.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"stepRise\"", "\"stepRiseX\"", StringComparison.Ordinal));
        string data = Path.Combine(root, "data");

        // Both modes share one data folder on purpose: neither may create it, and its absence is
        // checked after each run.
        foreach (string[] mode in new[] { new[] { "--frames", "30" }, new[] { "--simulate", "2" } })
        {
            AppProcess.Result run = AppProcess.Run(AppProcess.Dotnet(), [Path.Combine(program, "Brickway.dll"), "--headless", .. mode, "--data-dir", data], HeadlessLimit);

            Assert.True(run.ExitCode == BrickwayApp.ExitFailure, run.ToString());
            Assert.Equal("brickway: level file level3.json: field 'stepRise' is missing", run.Stderr.Trim());
            Assert.Empty(run.Stdout);
            Assert.False(Directory.Exists(data), "nothing starts before the levels are checked");
        }
    }

    [SkippableFact]
    public void Links_left_at_every_name_the_game_writes_are_never_written_through()
    {
        Skip.If(OperatingSystem.IsWindows(), "Making links needs privileges on Windows.");
        string data = Path.Combine(root, "data");
        // The folder must exist before the run so that the links can be lying in it when the
        // program first writes.
        Directory.CreateDirectory(data);
        string victims = Path.Combine(root, "victims");
        Directory.CreateDirectory(victims);

        // The record holds an unreadable progress text and an odd key, so both of its aside copies are written too.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"GameData\":\"not a record\",\"Extra\":5}");
        // This text is no valid id, so the run has to write a new one; the pattern check at the
        // end proves that it did.
        File.WriteAllText(Path.Combine(data, "device-id"), "no id in here");
        // Maps each victim's path to the exact text it must still hold after the run.
        var planted = new Dictionary<string, string>();
        foreach (string name in new[] { BrickwayApp.LogFileName, "device-id.tmp", "GameData.unreadable.txt", "prefs.json.unreadable", "brickway.previous.log" })
        {
            // Each link gets its own victim, whose text includes the link's name, so a failure
            // shows which name was written through.
            string victim = Path.Combine(victims, name);
            File.WriteAllText(victim, "victim " + name);
            File.CreateSymbolicLink(Path.Combine(data, name), victim);
            planted[victim] = "victim " + name;
        }

        // A link to a file that does not exist yet: following it would make the file.
        string unmade = Path.Combine(victims, "lock-target");
        File.CreateSymbolicLink(Path.Combine(data, "brickway.lock"), unmade);

        AppProcess.Result run = AppProcess.Run(AppProcess.Dotnet(), [AppProcess.AppDll, "--headless", "--frames", "120", "--data-dir", data], HeadlessLimit);

        Assert.True(run.ExitCode == BrickwayApp.ExitOk, run.ToString());
        foreach ((string victim, string text) in planted)
        {
            Assert.Equal(text, File.ReadAllText(victim));
        }

        Assert.False(File.Exists(unmade), "the lock followed its link");
        // LinkTarget is null for a plain file, so a planted link still in place fails here. The
        // name device-id was planted as a plain file, but its .tmp name was a link: had that link
        // been moved over it, device-id would now be a link too.
        foreach (string written in new[] { "device-id", BrickwayApp.LogFileName, "brickway.lock" })
        {
            Assert.Null(new FileInfo(Path.Combine(data, written)).LinkTarget);
        }

        // Thirty-six characters is the length of a GUID written with dashes: 32 hex digits and 4
        // dashes.
        Assert.Matches("^[0-9a-f-]{36}$", File.ReadAllText(Path.Combine(data, "device-id")));
        Assert.Contains("Brickway stopped cleanly.", File.ReadAllText(Path.Combine(data, BrickwayApp.LogFileName)));
    }

    [Fact]
    public void Runs_that_upload_to_a_collector_all_exit_cleanly()
    {
        // Quitting while the uploader sends once took the process down (a writer thread nudging a closed uploader).
        using var collector = new Brickway.Services.Tests.Events.LocalCollector();
        // The collector's address is read from the assets, so the test edits a copy and leaves the
        // build output unchanged.
        string program = CopyOfTheProgram();
        string settings = Path.Combine(program, "assets", "services.json");
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"CollectorUrl\": \"\"", $"\"CollectorUrl\": \"{collector.Url}\"", StringComparison.Ordinal));
        // The replacement needs the exact text with its single space and empty value. Without a
        // match it would change nothing, and this check stops the test before eight runs that
        // upload nowhere.
        Assert.Contains(collector.Url, File.ReadAllText(settings));
        for (int run = 0; run < 8; run++)
        {
            string data = Path.Combine(root, "data" + run);
            // The frame count grows by 97 a run, from 300 to 979, so the quit falls at a different
            // point of the session each time.
            AppProcess.Result result = AppProcess.Run(AppProcess.Dotnet(), [Path.Combine(program, "Brickway.dll"), "--headless", "--autoplay", "--frames", (300 + (run * 97)).ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data], HeadlessLimit);
            Assert.True(result.ExitCode == BrickwayApp.ExitOk, $"run {run}: {result}");
            Assert.DoesNotContain("Unhandled", result.Stderr);
        }

        // Clean exits prove nothing about uploading unless at least one upload arrived.
        Assert.True(collector.Accepted.Count > 0, "nothing reached the collector");
    }

    /// <summary>The program beside the tests, copied so its assets can be changed (the big native folder is linked).</summary>
    private string CopyOfTheProgram()
    {
        // Call this once per test: File.Copy does not overwrite, so a second call under the same
        // root would throw.
        string copy = Path.Combine(root, "program");
        Directory.CreateDirectory(copy);
        foreach (string file in Directory.GetFiles(AppContext.BaseDirectory))
        {
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        }

        foreach (string folder in Directory.GetDirectories(AppContext.BaseDirectory))
        {
            string name = Path.GetFileName(folder);
            if (name == "assets")
            {
                CopyFolder(folder, Path.Combine(copy, name));
            }
            else
            {
                // A link costs nothing to make, but a write below it lands in the real build
                // output. Only files under assets and at the top of the copy may be changed.
                Directory.CreateSymbolicLink(Path.Combine(copy, name), folder);
            }
        }

        return copy;
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (string folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }

    [SkippableFact]
    public void Without_a_display_a_window_run_stops_before_opening_it_with_exit_1_and_says_why()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Only X11 desktops need a display variable.");
        string data = Path.Combine(root, "data");

        // The last argument names the variables the child must run without, so the test gives the
        // same result on a machine that has a desktop.
        AppProcess.Result run = AppProcess.Run(AppProcess.Dotnet(), new[] { AppProcess.AppDll, "--frames", "5", "--data-dir", data }, HeadlessLimit, new[] { "DISPLAY", "WAYLAND_DISPLAY" });

        Assert.True(run.ExitCode == BrickwayApp.ExitFailure, run.ToString());
        Assert.StartsWith("brickway: cannot open a window: DISPLAY is not set", run.Stderr);
        // Empty entries are dropped because the closing line break would otherwise count as a
        // second line.
        Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [SkippableFact]
    public void In_a_window_the_last_frame_is_the_race_scene_after_the_loading_overlay()
    {
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        string? xvfbRun = hasDisplay ? null : AppProcess.FindOnPath("xvfb-run");
        Skip.If(!hasDisplay && xvfbRun is null, "No display: DISPLAY is unset and xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri).");

        string data = Path.Combine(root, "data");
        string shot = Path.Combine(root, "shot.png");
        var game = new List<string> { AppProcess.AppDll, "--frames", "120", "--screenshot", shot, "--data-dir", data };
        // Under xvfb-run the dotnet host becomes an argument of the wrapper, followed by the
        // game's own arguments. The virtual screen of 1280x1024 is large enough for the default
        // 540x960 window.
        AppProcess.Result run = xvfbRun is null
            ? AppProcess.Run(AppProcess.Dotnet(), game, WindowLimit)
            : AppProcess.Run(xvfbRun, new[] { "-a", "-s", "-screen 0 1280x1024x24", AppProcess.Dotnet() }.Concat(game), WindowLimit);

        Assert.True(run.ExitCode == BrickwayApp.ExitOk, run.ToString());
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run);

        // The window library prints nothing to the terminal (its warnings go to the log: see the desktop's tests).
        Assert.Equal(string.Empty, run.Stdout);
        Png png = Png.Read(shot);
        Assert.Equal((AppOptions.DefaultWidth, AppOptions.DefaultHeight), (png.Width, png.Height));

        var counts = new Dictionary<(byte, byte, byte), int>();
        int overlay = 0;
        for (int y = 0; y < png.Height; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                (byte R, byte G, byte B) p = png[x, y];
                counts[p] = counts.GetValueOrDefault(p) + 1;
                if (Near(p, Palette.LoadingBackground) || Near(p, Palette.LoadingBackgroundDeep))
                {
                    overlay++;
                }
            }
        }

        // At 540x960 this is 518,400 pixels, so one colour must stay below 414,720 of them and the
        // overlay's colours below 5,184.
        int pixels = png.Width * png.Height;
        Assert.True(counts.Count >= 32, $"only {counts.Count} distinct colours: the frame is blank or flat");
        Assert.True(counts.Values.Max() < pixels * 0.8, "one colour covers most of the frame");
        Assert.True(overlay < pixels / 100, $"{overlay} pixels still show the loading overlay's colours");

        // The first level's map from the race camera: the meadow's green start floor fills the middle of the frame,
        // unlike the orange splash or a black failed draw.
        (double r, double g, double b) middle = MeanOfRows(png, png.Height * 2 / 5, png.Height * 3 / 5);
        // The band is the middle fifth of the height: rows 384 to 575 of 960. Green must lead both
        // other channels by more than 20 of 255, which neither black nor orange can do.
        Assert.True(middle.g > middle.r + 20 && middle.g > middle.b + 20, $"the middle of the frame is not the green start floor (mean {middle})");
    }

    /// <summary>
    /// Engine colours run from 0 to 1 and are scaled to bytes here. A channel of 0.5 becomes 127.5
    /// and matches bytes 116 to 139; all three channels must match.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) p, EngineColor c) =>
        Math.Abs(p.R - (c.R * 255)) < 12 && Math.Abs(p.G - (c.G * 255)) < 12 && Math.Abs(p.B - (c.B * 255)) < 12;

    /// <summary>
    /// Row from is included and row to is not. An empty range would divide zero by zero and give
    /// NaN, which fails any comparison.
    /// </summary>
    private static (double R, double G, double B) MeanOfRows(Png png, int from, int to)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = from; y < to; y++)
        {
            for (int x = 0; x < png.Width; x++)
            {
                (byte R, byte G, byte B) p = png[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }

        return (r / n, g / n, b / n);
    }
}
