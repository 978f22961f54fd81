/*
 * Checks the command line through the parser itself and through BrickwayApp.Run, which is called
 * in this process with string writers in place of the console. Two tables pair a line with its
 * expected options or its expected error, and SimulatorTests adds cases of its own to both.
 * Further tests hold the option table, the usage text and the README to one another, so an option
 * added in one place has to be added in the others. Split turns the lines of the tables into
 * arguments, and RepositoryFile finds the project's own files from the test output folder.
 */
namespace Brickway.App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each entry sets only what differs from the defaults. A value may follow a space or an equals
    /// sign, and one that begins with a dash is still taken, so "--data-dir -h" names a folder and
    /// asks for no help. SizeGiven is true even when the size equals the default, and --ad-fill
    /// turns a percentage into a fraction: 50 becomes 0.5.
    /// </summary>
    public static TheoryData<string, AppOptions> GoodLines => new()
    {
        { "", new AppOptions() },
        { "--data-dir /tmp/x --size 720x1280 --seed -7 --offline", new AppOptions { DataDirectory = "/tmp/x", Width = 720, Height = 1280, SizeGiven = true, Seed = -7, Offline = true } },
        { "--size=100x8192 --seed=2147483647", new AppOptions { Width = 100, Height = 8192, SizeGiven = true, Seed = int.MaxValue } },
        { "--frames 120 --screenshot out/shot.png", new AppOptions { Frames = 120, ScreenshotPath = "out/shot.png" } },
        { "--headless --frames 1", new AppOptions { Headless = true, Frames = 1 } },
        { "--size 540X960", new AppOptions { SizeGiven = true } },
        { "--data-dir -h", new AppOptions { DataDirectory = "-h" } },
        { "--data-dir=--help", new AppOptions { DataDirectory = "--help" } },
        { "--ad-fill 50 --ad-latency 1.5 --analytics-unavailable", new AppOptions { AdFill = 0.5, AdLatency = 1.5, AnalyticsUnavailable = true } },
        { "--ad-fill=0 --ad-latency=0", new AppOptions { AdFill = 0, AdLatency = 0 } },
        { "--report --data-dir d", new AppOptions { Report = true, DataDirectory = "d" } },
        { "--headless --autoplay --frames 200000 --seed 1", new AppOptions { Headless = true, AutoPlay = true, Frames = 200000, Seed = 1 } },
    };

    /// <summary>
    /// Messages stand here without the "brickway: " prefix, which the test adds. The limits are
    /// tried one step outside: 99 and 8193 for a side, 2147483648 for a seed. "Got nothing" covers
    /// both a line that ends after the option and one where another option follows, as in "--frames
    /// --offline"; "--size -h", however, reports -h as the value.
    /// </summary>
    public static TheoryData<string, string> BadLines => new()
    {
        { "--size abc", "--size expects WIDTHxHEIGHT, for example 540x960 (got 'abc')" },
        { "--size", "--size expects WIDTHxHEIGHT, for example 540x960 (got nothing)" },
        { "--size 540x", "--size expects WIDTHxHEIGHT, for example 540x960 (got '540x')" },
        { "--size -540x960", "--size expects WIDTHxHEIGHT, for example 540x960 (got '-540x960')" },
        { "--size 99x960", "--size expects each side between 100 and 8192 pixels (got '99x960')" },
        { "--size 540x8193", "--size expects each side between 100 and 8192 pixels (got '540x8193')" },
        { "--size 540x99", "--size expects each side between 100 and 8192 pixels (got '540x99')" },
        { "--size 8193x960", "--size expects each side between 100 and 8192 pixels (got '8193x960')" },
        { "--size -h", "--size expects WIDTHxHEIGHT, for example 540x960 (got '-h')" },
        { "--seed x", "--seed expects a whole number from -2147483648 to 2147483647, for example 42 (got 'x')" },
        { "--seed 2147483648", "--seed expects a whole number from -2147483648 to 2147483647, for example 42 (got '2147483648')" },
        { "--frames 0", "--frames expects a whole number of at least 1, for example 120 (got '0')" },
        { "--frames 1.5", "--frames expects a whole number of at least 1, for example 120 (got '1.5')" },
        { "--frames --offline", "--frames expects a whole number of at least 1, for example 120 (got nothing)" },
        { "--data-dir", "--data-dir expects a folder, for example ./data (got nothing)" },
        { "--frames 5 --screenshot shot.jpg", "--screenshot expects a .png file name, for example shot.png (got 'shot.jpg')" },
        { "--screenshot shot.png", "--screenshot needs --frames N: the picture is taken of the last frame" },
        { "--headless --frames 5 --screenshot shot.png", "--screenshot needs a window and cannot be used with --headless" },
        { "--headless", "--headless needs --frames N: a run without a window stops after N frames" },
        { "--offline=yes", "--offline takes no value (got 'yes')" },
        { "--seed 1 --seed 2", "--seed is given twice" },
        { "--fullscreen", "unknown option '--fullscreen' (try --help)" },
        { "play", "unexpected argument 'play' (try --help)" },
        { "--ad-fill 150", "--ad-fill expects a percentage from 0 to 100, for example 50 (got '150')" },
        { "--ad-fill -5", "--ad-fill expects a percentage from 0 to 100, for example 50 (got '-5')" },
        { "--ad-fill", "--ad-fill expects a percentage from 0 to 100, for example 50 (got nothing)" },
        { "--ad-latency 61", "--ad-latency expects seconds from 0 to 60, for example 1.5 (got '61')" },
        { "--ad-latency soon", "--ad-latency expects seconds from 0 to 60, for example 1.5 (got 'soon')" },
        { "--report --frames 3", "--report cannot be used with --frames: it plays nothing" },
        { "--headless --simulate 2 --autoplay", "--autoplay cannot be used with --simulate: the simulated races have no screens" },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    [MemberData(nameof(SimulatorTests.GoodLines), MemberType = typeof(SimulatorTests))]
    public void Good_lines_give_their_options(string line, AppOptions expected)
    {
        CommandLineResult result = CommandLine.Parse(Split(line));

        Assert.Null(result.Error);
        Assert.False(result.ShowHelp);
        // The whole options object is compared, so an option that also changes a field it does not
        // own fails too.
        Assert.Equal(expected, result.Options);
    }

    [Theory]
    [MemberData(nameof(BadLines))]
    [MemberData(nameof(SimulatorTests.BadLines), MemberType = typeof(SimulatorTests))]
    public void Bad_lines_get_one_line_and_exit_code_2(string line, string message)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Goes through the program's entry and not only the parser, so the prefix, the stream and
        // the exit code are covered along with the message.
        int code = BrickwayApp.Run(Split(line), stdout, stderr);

        Assert.Equal(BrickwayApp.ExitUsage, code);
        // The full text of stderr is compared, so a second message or a stack trace would fail as
        // well.
        Assert.Equal($"brickway: {message}{Environment.NewLine}", stderr.ToString());
        Assert.Empty(stdout.ToString());
    }

    /// <summary>
    /// Help wins over mistakes elsewhere on the line: "--size abc" and "play" are errors by
    /// themselves, yet with a help switch they exit 0 and leave stderr empty.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("--size abc -h")]
    [InlineData("--data-dir x -?")]
    [InlineData("play --help")]
    public void Help_prints_the_usage_and_exits_0(string line)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int code = BrickwayApp.Run(Split(line), stdout, stderr);

        Assert.Equal(BrickwayApp.ExitOk, code);
        Assert.Contains("--data-dir DIR", stdout.ToString());
        Assert.Contains("--screenshot FILE", stdout.ToString());
        Assert.Empty(stderr.ToString());
    }

    [Fact]
    public void The_version_is_the_projects_with_the_commit_it_was_built_from_and_the_icon_is_drawn_256_pixels_square()
    {
        var stdout = new StringWriter();
        Assert.Equal(BrickwayApp.ExitOk, BrickwayApp.Run(["--version"], stdout, new StringWriter()));
        Assert.Equal($"brickway {BrickwayApp.Version}{Environment.NewLine}", stdout.ToString());
        // The expected number is read from the project file, so raising the version there needs no
        // change here.
        string project = File.ReadAllText(RepositoryFile("src/Brickway.App/Brickway.App.csproj"));
        string version = System.Text.RegularExpressions.Regex.Match(project, "<Version>([^<]+)</Version>").Groups[1].Value;
        // Escaping makes the dots match only dots. The build part is optional: for a project
        // version of 1.2.3, both "1.2.3" and "1.2.3 (build 0123456789ab)" pass.
        Assert.Matches($"^{System.Text.RegularExpressions.Regex.Escape(version)}( \\(build [0-9a-f]{{12}}\\))?$", BrickwayApp.Version);

        string icon = Path.Combine(Directory.CreateTempSubdirectory("brickway-icon-").FullName, "brickway.png");
        Assert.Equal(BrickwayApp.ExitOk, BrickwayApp.Run(["--write-icon", icon], new StringWriter(), new StringWriter()));
        Png png = Png.Read(icon);
        Assert.Equal((256, 256), (png.Width, png.Height));

        // The brick's red face in the middle, the sky-blue tile above it.
        (byte r, byte g, byte b) = png[110, 150];
        // Pixels are addressed as x, then y, counted from the top. Wide colour bounds leave room
        // for shading, so only a wrong or missing shape fails.
        Assert.True(r > 150 && g < 120 && b < 100, $"not the brick's face: {(r, g, b)}");
        (r, g, b) = png[128, 20];
        Assert.True(b > 200 && r < 150, $"not the tile: {(r, g, b)}");
        Directory.Delete(Path.GetDirectoryName(icon)!, recursive: true);
    }

    [Fact]
    public void The_readme_table_lists_exactly_the_options_of_the_usage_text_in_its_order()
    {
        List<string> usage = UsageSynopses();
        // Guards the comparison below: if the pattern stopped matching the usage text, two empty
        // lists would be equal and the test would pass without checking anything.
        Assert.Contains("--size WxH", usage);
        // Comparing lists checks the order as well as the contents.
        Assert.Equal(usage, ReadmeSynopses());
    }

    [Fact]
    public void Every_option_of_the_table_is_known_and_every_rule_names_options_of_the_table()
    {
        foreach (CommandLineOption option in CommandLine.Options)
        {
            // Comparing the two null tests with != demands exactly one of them: an option with
            // both a switch and a reader fails, and so does one with neither.
            Assert.True(option.Switch is null != (option.Reader is null), $"{option.Name} must be a switch or read a value");
            Assert.Equal(option.TakesValue, option.Reader is not null);
            // A need is met by any one of its alternatives, so the alternatives of all needs are
            // flattened and each name is looked up. A misspelt name in a rule would be found by no
            // lookup and fails here.
            Assert.All(option.Needs.SelectMany(n => n.AnyOf), other => Assert.NotNull(CommandLine.Find(other)));
            Assert.All(option.Excludes, e => Assert.NotNull(CommandLine.Find(e.Other)));

            // A value option given without its value is refused by its own reader, never read as another option's.
            string line = option.TakesValue ? option.Name : $"{option.Name}=x";
            // Each option is given in the form it must refuse: "--size" without its value, or
            // "--offline=x" for a switch that takes none.
            CommandLineResult result = CommandLine.Parse(Split(line));
            Assert.NotNull(result.Error);
            // The error must begin with the option's own name, which shows that its own check
            // refused the line and not a rule about another option.
            Assert.StartsWith(option.Name, result.Error);
        }
    }

    /// <summary>The first column of the usage text's option rows ("--size WxH").</summary>
    private static List<string> UsageSynopses() =>
        CommandLine.Usage.Split('\n')
            .Where(l => l.StartsWith("  --", StringComparison.Ordinal))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^  (--\S+(?: [A-Z]\S*)?)").Groups[1].Value)
            .ToList();

    /// <summary>The first cell of each row of the README's "Command line" table, without its backticks.</summary>
    private static List<string> ReadmeSynopses()
    {
        string readme = File.ReadAllText(RepositoryFile("README.md"));
        int start = readme.IndexOf("## Command line", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no Command line section");
        // The section ends at the next second-level heading; a deeper "###" heading does not match
        // and stays inside. If no such heading follows, the section runs to the end of the README.
        int end = readme.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        string section = end < 0 ? readme[start..] : readme[start..end];
        return section.Split('\n')
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\| `(--[^`]+)` \|"))
            .Where(m => m.Success)
            .Select(m => m.Groups[1].Value)
            .ToList();
    }

    /// <summary>
    /// Walks up from the test output folder to the first folder that holds Brickway.sln and
    /// resolves the name against it, so the tests do not depend on the current directory.
    /// </summary>
    private static string RepositoryFile(string name)
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brickway.sln")))
            {
                return Path.Combine(dir.FullName, name);
            }
        }

        // Reached when the walk passes the root of the drive, whose Parent is null, as when the
        // tests run outside the repository.
        throw new FileNotFoundException($"no Brickway.sln above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// Splits at spaces alone and knows no quotes, so no value in the tables can contain a space.
    /// An empty line gives an empty array, which is how the defaults are tested.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
