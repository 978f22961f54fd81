/*
 * Turns the argument array into an AppOptions record, or into a help request or a one-line error.
 * Parse first looks for a help name. It then walks the arguments, looks each name up in the
 * Options table and lets that row's switch or reader replace the options record with a changed
 * copy. The names seen are collected in a set, and only after the last argument are the table's
 * exclusions and needs checked against it. The Read methods share one contract: null means the
 * value was stored, and any text is the error to show. The usage text is built once from the same
 * table, when the class is initialized.
 */
using Brickway.Game.Bots;
using System.Globalization;
using System.Text;

namespace Brickway.App;

/// <summary>
/// Reads the command line into <see cref="AppOptions"/>. <see cref="Options"/> is the one table of options: parsing,
/// the usage text and the checks of which options go together are all driven by it, so a new option is one new row.
/// Every mistake gets one line that says what was expected and what was given; the program prints it and exits 2.
/// </summary>
public static class CommandLine
{
    /// <summary>
    /// Both limits are inclusive, and ReadSize and the help row of --size take them from here, so a
    /// change reaches the check and the text together.
    /// </summary>
    public const int MinSide = 100;
    public const int MaxSide = 8192;

    /// <summary>Asks for the usage text wherever it stands as an option (not where it is another option's value).</summary>
    public static readonly IReadOnlyList<string> HelpNames = ["--help", "-h", "-?"];

    /// <summary>
    /// Every option, in the order of the usage text. The rules of each row are checked in this order too, after every
    /// value has been read, so the first rule broken is the one reported.
    /// </summary>
    public static readonly IReadOnlyList<CommandLineOption> Options =
    [
        CommandLineOption.Value("--data-dir", "DIR",
            "where progress (prefs.json) and the log (brickway.log) are kept (default: Brickway in your local application data folder)",
            ReadDataDir),
        CommandLineOption.Value("--size", "WxH",
            $"window size in pixels, each side {MinSide}-{MaxSide} (default {AppOptions.DefaultWidth}x{AppOptions.DefaultHeight})",
            ReadSize),
        CommandLineOption.Value("--seed", "N",
            "seed of the game's random numbers; the same seed replays the same race (default 0)",
            ReadSeed),
        CommandLineOption.Flag("--offline", "report the network as unreachable", o => o with { Offline = true }),
        CommandLineOption.Value("--frames", "N", "quit after N frames (N >= 1)", ReadFrames),
        CommandLineOption.Value("--screenshot", "FILE", "write a PNG of the last frame to FILE (needs --frames and a window)", ReadScreenshot)
            .Excluding("--headless", "--screenshot needs a window and cannot be used with --headless")
            .Needing("--screenshot needs --frames N: the picture is taken of the last frame", "--frames"),
        CommandLineOption.Flag("--headless",
            "no window: run the same loop at 60 steps per second of game time without drawing (needs --frames)",
            o => o with { Headless = true })
            .Needing("--headless needs --frames N: a run without a window stops after N frames", "--frames", "--simulate", "--replay"),
        CommandLineOption.Value("--simulate", "N",
            "race the bots N times on the saved level, the player standing still, and print each race and the totals (needs --headless)",
            ReadSimulate)
            .Needing("--simulate needs --headless: the races are run without a window", "--headless")
            .Excluding("--frames", "--frames cannot be used with --simulate: every race runs to its finish"),
        CommandLineOption.Flag("--gallery",
            "developer option: open the interface gallery (every widget, icon and transition) over the first level",
            o => o with { Gallery = true })
            .Excluding("--simulate", "--gallery cannot be used with --simulate: the races are run without an interface"),
        CommandLineOption.Flag("--autoplay",
            "unattended play: a bot's mind steers your runner (your input is ignored) and every screen takes a seeded choice after about a second; prints one line per race (with --headless, a whole session)",
            o => o with { AutoPlay = true })
            .Excluding("--simulate", "--autoplay cannot be used with --simulate: the simulated races have no screens")
            .Excluding("--gallery", "--autoplay cannot be used with --gallery: the gallery is a page of widgets, not a race"),
        CommandLineOption.Flag("--monkey",
            "developer option: random input (keys, pointer, pad, focus) from the seeded source, checking every frame what must always hold; the first breach prints the frame, the seed and the last 50 inputs and exits 1",
            o => o with { Monkey = true })
            .Excluding("--simulate", "--monkey cannot be used with --simulate: the simulated races take no input")
            .Excluding("--autoplay", "--monkey cannot be used with --autoplay: both would play the game")
            .Excluding("--gallery", "--monkey cannot be used with --gallery: the gallery is a page of widgets, not a race"),
        CommandLineOption.Value("--level", "L", "the level of the simulated races (L >= 1; needs --simulate)", ReadLevel)
            .Needing("--level needs --simulate: it picks the level of the simulated races", "--simulate"),
        CommandLineOption.Value("--pilot", "P",
            "who runs your runner in the simulated races: none (it stands still, the default), bot (the bots' own mind, revived when it falls) or newcomer (a new player's reactions and aim, out of the race when it falls); the table gives your place and the totals your wins (needs --simulate)",
            ReadPilot)
            .Needing("--pilot needs --simulate: it picks who runs your runner in the simulated races", "--simulate"),
        CommandLineOption.Value("--jobs", "J",
            $"run the simulated races J at a time, each in a worker process (1-{MaxJobs}; default: the number of cores, {Environment.ProcessorCount} here); the table is the same whatever J",
            ReadJobs)
            .Needing("--jobs needs --simulate: it shares the simulated races out", "--simulate"),
        CommandLineOption.Value("--shard", "K/M",
            "race only shard K of M of the simulated races (1 <= K <= M): shard K is races (K-1)*N/M+1 to K*N/M, each with the seed it has in the whole batch; --merge puts the shards' outputs together (needs --simulate)",
            ReadShard)
            .Needing("--shard needs --simulate: it picks a share of the simulated races", "--simulate"),
        CommandLineOption.Value("--format", "F",
            "how the simulated or merged races are printed: table (the default, to read), csv (a header line, a row per race, a total row) or jsonl (an object per race, then a total object); csv and jsonl give every race time exactly (needs --simulate or --merge)",
            ReadFormat)
            .Needing("--format needs --simulate or --merge: it picks how the races are printed", "--simulate", "--merge"),
        CommandLineOption.Value("--merge", "FILE...",
            "read the csv or jsonl outputs of the shards of one batch and print what one run of the whole batch prints: every race once, in order, and the totals",
            ReadMerge)
            .Excluding("--simulate", "--merge cannot be used with --simulate: it reads races already run")
            .Excluding("--frames", "--merge cannot be used with --frames: it plays nothing")
            .Excluding("--headless", "--merge cannot be used with --headless: it plays nothing"),
        CommandLineOption.Value("--replay", "FILE",
            "play a recorded race again (a file of the data folder's replays) in the window or with --headless, and print its line as when it was played; Esc leaves it",
            ReadReplay)
            .Excluding("--simulate", "--replay cannot be used with --simulate: it plays one recorded race")
            .Excluding("--autoplay", "--replay cannot be used with --autoplay: the recording steers the race")
            .Excluding("--monkey", "--replay cannot be used with --monkey: the recording steers the race")
            .Excluding("--gallery", "--replay cannot be used with --gallery: it plays a race")
            .Excluding("--merge", "--replay cannot be used with --merge: it plays a race")
            .Excluding("--report", "--replay cannot be used with --report: it plays a race"),
        CommandLineOption.Value("--shots", "DIR",
            "developer option: write the README's pictures (lobby, race start, a staircase, the podium) into DIR as the session reaches them, then quit (use with --autoplay)",
            ReadShots)
            .Excluding("--headless", "--shots needs a window and cannot be used with --headless"),
        CommandLineOption.Flag("--uncapped",
            "developer option: no frame cap, the window draws as fast as it can (the log gives the frame rate at the end)",
            o => o with { Uncapped = true })
            .Excluding("--headless", "--uncapped cannot be used with --headless: it lifts the window's frame cap"),
        CommandLineOption.Value("--ad-fill", "P",
            "developer option: percent of ad loads the stand-in ad network fills, 0-100 (default: AdNetwork.FillRate in assets/services.json)",
            ReadAdFill),
        CommandLineOption.Value("--ad-latency", "S",
            $"developer option: seconds every ad load takes, 0-{MaxAdLatency} (default: drawn per load between AdNetwork.LatencyMin and LatencyMax in assets/services.json)",
            ReadAdLatency),
        CommandLineOption.Flag("--analytics-unavailable",
            "developer option: the analytics dependency check fails, so the run logs no analytics events",
            o => o with { AnalyticsUnavailable = true }),
        CommandLineOption.Value("--write-icon", "FILE",
            "write the game's icon, 256 pixels square, as a PNG to FILE and quit (the release's desktop entry uses it)",
            ReadIcon),
        CommandLineOption.Flag("--version", "print the version and quit", o => o with { Version = true }),
        CommandLineOption.Flag("--report",
            "print, from the event queue in the data folder, each ad placement's requests, shows, completions, failures and rewards, and each event's count",
            o => o with { Report = true })
            .Excluding("--simulate", "--report cannot be used with --simulate: it reads the events of earlier runs")
            .Excluding("--frames", "--report cannot be used with --frames: it plays nothing")
            .Excluding("--gallery", "--report cannot be used with --gallery: it plays nothing"),
    ];

    /// <summary>
    /// Inclusive limit in seconds. It must stay a const: static fields are initialized in textual
    /// order, so a static readonly field down here would still be 0 when the Options table above
    /// puts it into its help text.
    /// </summary>
    public const double MaxAdLatency = 60;

    /// <summary>
    /// Inclusive limit of --jobs, a const for the same reason: the table above reads it while the
    /// class is still being initialized.
    /// </summary>
    public const int MaxJobs = 256;

    /// <summary>
    /// Column at which the help texts start. Two spaces of indent are part of it, so a synopsis of
    /// up to 18 characters shares the line with its help.
    /// </summary>
    private const int HelpColumn = 21;
    /// <summary>
    /// Widest line the wrapping allows. A single word longer than the help column's space is not
    /// broken and runs past it.
    /// </summary>
    private const int LineWidth = 90;

    /// <summary>The text <c>--help</c> prints, made from <see cref="Options"/>.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>Parses the arguments; exactly one of the result's options, error or help request is set.</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        // Done as a separate pass, because the loop below returns at its first error: with
        // "--bogus --help" it would report --bogus before it reached the help name.
        if (AsksForHelp(args))
        {
            return CommandLineResult.Help();
        }

        // The record is immutable, so switches and readers swap in a changed copy; whatever is not
        // given keeps the default declared in AppOptions.
        var options = new AppOptions();
        // Serves two checks: a name that is already in it is a duplicate, and the finished set is
        // what FirstBrokenRule judges. Values play no part in either.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Values are consumed together with their option, so an argument that arrives here
            // without two dashes belongs to nothing: "yes" in "--offline yes", or 7 in "--seed 5
            // 7".
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                return CommandLineResult.Fail($"unexpected argument '{arg}' (try --help)");
            }

            (string name, string? inlineValue) = SplitInline(arg);
            CommandLineOption? option = Find(name);
            if (option is null)
            {
                return CommandLineResult.Fail($"unknown option '{name}' (try --help)");
            }

            // Names are compared without their values, so "--seed 1 --seed 1" is refused as well.
            // Several files for --merge therefore follow a single --merge instead of repeating it.
            if (!given.Add(name))
            {
                return CommandLineResult.Fail($"{name} is given twice");
            }

            // A row with a switch is a flag and is finished in this block. The code after it takes
            // a row without one to have a reader, which is what the null-forgiving operator on
            // Reader relies on.
            if (option.Switch is { } set)
            {
                // An empty inline value is still a value: "--offline=" splits into the name and an
                // empty string, not null, and is refused.
                if (inlineValue is not null)
                {
                    return CommandLineResult.Fail($"{name} takes no value (got '{inlineValue}')");
                }

                options = set(options);
                continue;
            }

            string? value = inlineValue;
            // Only an option without an inline value looks ahead. In "--seed -5" the next argument
            // has a single dash and counts as the value; in "--seed --offline" there is none, so
            // value stays null.
            if (value is null && NextIsValue(args, i))
            {
                // Advancing i here keeps the loop from meeting the value again as an argument of
                // its own.
                value = args[++i];
            }

            // Called even when value is null, so that the option's own message says what was
            // expected and ends in "got nothing".
            string? error = option.Reader!(value, ref options);
            if (error is not null)
            {
                return CommandLineResult.Fail(error);
            }

            // An option of many values takes every argument after it up to the next option.
            while (option.ManyValues && NextIsValue(args, i))
            {
                // The reader runs once per value and has to add to what earlier calls stored, as
                // ReadMerge does. An inline first value works too: "--merge=a.csv b.csv" reads
                // both files.
                error = option.Reader!(args[++i], ref options);
                if (error is not null)
                {
                    return CommandLineResult.Fail(error);
                }
            }
        }

        // Waits until every name is known, so the order on the command line does not matter:
        // "--headless --frames 5" and "--frames 5 --headless" both pass.
        string? broken = FirstBrokenRule(given);
        return broken is null ? CommandLineResult.Ok(options) : CommandLineResult.Fail(broken);
    }

    /// <summary>The option of that exact name, if the table has one.</summary>
    public static CommandLineOption? Find(string name)
    {
        // The comparison is exact and case-sensitive, so "--Seed" is unknown. The help names are
        // not in the table and give null here too.
        foreach (CommandLineOption option in Options)
        {
            if (option.Name == name)
            {
                return option;
            }
        }

        return null;
    }

    /// <summary>
    /// True when a help name stands where an option would: a value taken by the option before it (<c>--data-dir -h</c>)
    /// is that option's value. Help wins over any other mistake on the line.
    /// </summary>
    private static bool AsksForHelp(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Compares the whole argument, so "--help=1" does not count as a help request and
            // Parse later reports --help as an unknown option.
            if (HelpNames.Contains(arg))
            {
                return true;
            }

            (string name, string? inlineValue) = SplitInline(arg);
            // Steps over a value the way Parse does, so that it is not mistaken for a help name.
            // After a flag, as in "--offline -h", or after an inline value, as in "--data-dir=x
            // -h", nothing is stepped over and -h asks for help.
            if (inlineValue is null && Find(name) is { TakesValue: true } && NextIsValue(args, i))
            {
                i++;
            }
        }

        return false;
    }

    /// <summary>The argument after <paramref name="i"/> is that option's value: there is one and it is no option name.</summary>
    private static bool NextIsValue(IReadOnlyList<string> args, int i) =>
        i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);

    private static (string Name, string? Value) SplitInline(string arg)
    {
        // Splits at the first equals sign, so the value may hold more of them: "--data-dir=a=b"
        // gives "--data-dir" and "a=b". A leading equals sign would leave an empty name, so such
        // an argument stays whole.
        int equals = arg.IndexOf('=');
        return equals > 0 ? (arg[..equals], arg[(equals + 1)..]) : (arg, null);
    }

    /// <summary>
    /// Returns the message of the first rule broken, or null when all hold. The table's order
    /// decides, not the order typed, so the same set of options gives the same message.
    /// </summary>
    private static string? FirstBrokenRule(HashSet<string> given)
    {
        foreach (CommandLineOption option in Options)
        {
            // A row's rules count only when its option was given, which is why a pair that clashes
            // needs its exclusion on just one of the two rows: --merge and --simulate are kept
            // apart by the --merge row alone.
            if (!given.Contains(option.Name))
            {
                continue;
            }

            // Exclusions come before needs, whatever order the row chains them in. "--simulate 20
            // --frames 5" breaks both kinds of rule, and the clash with --frames is reported, not
            // the missing --headless.
            foreach ((string other, string message) in option.Excludes)
            {
                if (given.Contains(other))
                {
                    return message;
                }
            }

            foreach ((string[] anyOf, string message) in option.Needs)
            {
                // One name out of the group is enough: --headless is satisfied by --frames,
                // --simulate or --replay. Where a row has several groups, each must be met.
                if (!anyOf.Any(given.Contains))
                {
                    return message;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Runs from the initializer of Usage, which has to stay below Options in the class: placed
    /// above it, the loop here would meet a table that is still null.
    /// </summary>
    private static string BuildUsage()
    {
        var text = new StringBuilder();
        text.AppendLine("Usage: brickway [options]");
        text.AppendLine();
        text.AppendLine("Brickway: a stair-building race. Gather bricks, build your way up, reach the top first.");
        text.AppendLine();
        text.AppendLine("Options:");
        foreach (CommandLineOption option in Options)
        {
            AppendRow(text, option.Synopsis, option.Help);
        }

        // Help is recognized outside the table, so its row is added by hand.
        AppendRow(text, "--help", "show this text");
        // The last row ends in a line break; it is trimmed because the caller prints the text with
        // WriteLine.
        return text.ToString().TrimEnd();
    }

    /// <summary>Writes "  synopsis   help" with the help wrapped into its column.</summary>
    private static void AppendRow(StringBuilder text, string synopsis, string help)
    {
        string lead = "  " + synopsis;
        // A lead of 21 characters or more would touch or overrun the help column, so it gets a
        // line of its own and the help starts on the next one. "  --help" is 8 characters and is
        // padded with 13 spaces.
        text.Append(lead.Length < HelpColumn ? lead.PadRight(HelpColumn) : lead + Environment.NewLine + new string(' ', HelpColumn));
        int column = HelpColumn;
        bool first = true;
        foreach (string word in help.Split(' '))
        {
            // The 1 is the space that would go before the word. At column 80 a word of 9 letters
            // ends exactly at 90 and stays; one of 10 moves down. The test on first keeps an
            // overlong word from leaving an empty line above it.
            if (!first && column + 1 + word.Length > LineWidth)
            {
                text.AppendLine().Append(' ', HelpColumn);
                column = HelpColumn;
                first = true;
            }

            if (!first)
            {
                text.Append(' ');
                column++;
            }

            text.Append(word);
            column += word.Length;
            first = false;
        }

        text.AppendLine();
    }

    /// <summary>
    /// Tells a missing value (null) from an empty one, which "--data-dir=" produces and which shows
    /// as a pair of quotes.
    /// </summary>
    private static string Got(string? value) => value is null ? "got nothing" : $"got '{value}'";

    /// <summary>
    /// False for null, for text that is not a number and for numbers outside the range of int. With
    /// NumberStyles.None only digits pass, so signs, spaces and separators fail; the invariant
    /// culture makes the result independent of the user's locale.
    /// </summary>
    private static bool TryWhole(string? value, NumberStyles styles, out int number) =>
        int.TryParse(value, styles, CultureInfo.InvariantCulture, out number);

    /// <summary>
    /// Refuses only blank text; whether the folder can be used is found out later, when BrickwayApp
    /// prepares it.
    /// </summary>
    private static string? ReadDataDir(string? value, ref AppOptions o)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return $"--data-dir expects a folder, for example ./data ({Got(value)})";
        }

        o = o with { DataDirectory = value };
        return null;
    }

    private static string? ReadSize(string? value, ref AppOptions o)
    {
        // A missing value becomes an empty array and fails the length test with the rest: "540"
        // has one part, "1x2x3" has three, and "540x" has an empty second part that does not
        // parse.
        string[] parts = value?.Split('x', 'X') ?? [];
        if (parts.Length != 2 || !TryWhole(parts[0], NumberStyles.None, out int w) || !TryWhole(parts[1], NumberStyles.None, out int h))
        {
            return $"--size expects WIDTHxHEIGHT, for example 540x960 ({Got(value)})";
        }

        if (w < MinSide || w > MaxSide || h < MinSide || h > MaxSide)
        {
            return $"--size expects each side between {MinSide} and {MaxSide} pixels ({Got(value)})";
        }

        // SizeGiven is set even when the size equals the default, because asking for 540x960 still
        // has to win over the remembered window size.
        o = o with { Width = w, Height = h, SizeGiven = true };
        return null;
    }

    private static string? ReadSeed(string? value, ref AppOptions o)
    {
        // The one whole-number option that admits a sign: -5 is a valid seed, while 2147483648
        // does not fit an int and is refused.
        if (!TryWhole(value, NumberStyles.AllowLeadingSign, out int seed))
        {
            return $"--seed expects a whole number from {int.MinValue} to {int.MaxValue}, for example 42 ({Got(value)})";
        }

        o = o with { Seed = seed };
        return null;
    }

    private static string? ReadFrames(string? value, ref AppOptions o) =>
        ReadAtLeastOne(value, ref o, "--frames expects a whole number of at least 1, for example 120", static (o, n) => o with { Frames = n });

    /// <summary>
    /// A stored count is also what makes BrickwayApp run the simulator instead of the game, so null
    /// has to keep meaning "not asked for".
    /// </summary>
    private static string? ReadSimulate(string? value, ref AppOptions o) =>
        ReadAtLeastOne(value, ref o, "--simulate expects a whole number of races of at least 1, for example 20", static (o, n) => o with { Simulate = n });

    /// <summary>
    /// Only blank text is refused here; the file itself is not opened while parsing.
    /// </summary>
    private static string? ReadReplay(string? value, ref AppOptions o)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return $"--replay expects a replay file, for example replays/20270102-101500-000-level3-won.replay ({Got(value)})";
        }

        o = o with { ReplayFile = value };
        return null;
    }

    /// <summary>
    /// The path is stored as typed; BrickwayApp turns it into a full path when it starts the game.
    /// </summary>
    private static string? ReadShots(string? value, ref AppOptions o)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return $"--shots expects a folder for the pictures ({Got(value)})";
        }

        o = o with { ShotsDirectory = value };
        return null;
    }

    private static string? ReadJobs(string? value, ref AppOptions o)
    {
        // The range tests run only after a successful parse. Leaving the option out keeps Jobs
        // null, which differs from every number accepted here.
        if (!TryWhole(value, NumberStyles.None, out int jobs) || jobs < 1 || jobs > MaxJobs)
        {
            return $"--jobs expects a whole number of worker processes from 1 to {MaxJobs}, for example 4 ({Got(value)})";
        }

        o = o with { Jobs = jobs };
        return null;
    }

    private static string? ReadPilot(string? value, ref AppOptions o)
    {
        if (!TryPilot(value, out PlayerPilot pilot))
        {
            return $"--pilot expects none, bot or newcomer ({Got(value)})";
        }

        o = o with { Pilot = pilot };
        return null;
    }

    /// <summary>
    /// Inclusive limit of M, and so of K as well, since K may not exceed M.
    /// </summary>
    public const int MaxShards = 1_000_000;

    private static string? ReadShard(string? value, ref AppOptions o)
    {
        string[] parts = value?.Split('/') ?? [];
        // The comparisons stand last because k and m have values only once both parts have parsed.
        // "2/3" stores shard 2 of 3; "3/2", "0/3" and "2" are refused.
        if (parts.Length != 2 || !TryWhole(parts[0], NumberStyles.None, out int k) || !TryWhole(parts[1], NumberStyles.None, out int m) ||
            k < 1 || m < 1 || k > m || m > MaxShards)
        {
            return $"--shard expects K/M with 1 <= K <= M <= {MaxShards}, for example 2/3 ({Got(value)})";
        }

        o = o with { Shard = k, Shards = m };
        return null;
    }

    private static string? ReadFormat(string? value, ref AppOptions o)
    {
        // Nullable, so that an unknown word or a missing value stays distinct from Table. The
        // words are matched in lower case only.
        SimulationFormat? format = value switch
        {
            "table" => SimulationFormat.Table,
            "csv" => SimulationFormat.Csv,
            "jsonl" => SimulationFormat.Jsonl,
            _ => null,
        };
        if (format is null)
        {
            return $"--format expects table, csv or jsonl ({Got(value)})";
        }

        o = o with { Format = format.Value };
        return null;
    }

    private static string? ReadMerge(string? value, ref AppOptions o)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return $"--merge expects the files of the shards, for example shard-1.csv shard-2.csv ({Got(value)})";
        }

        // Builds a new list from the files so far plus this one, in the order typed. For "--merge
        // a.csv b.csv" the first call starts from null and stores a.csv, the second stores a.csv
        // and b.csv.
        o = o with { MergeFiles = [.. o.MergeFiles ?? [], value] };
        return null;
    }

    private static string? ReadIcon(string? value, ref AppOptions o)
    {
        // The length test asks for a name before the extension: "out/.png" ends correctly, but its
        // file name is only 4 characters long. "a.png", with 5, passes, and so does "A.PNG".
        if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(value).Length <= 4)
        {
            return $"--write-icon expects a .png file name, for example brickway.png ({Got(value)})";
        }

        o = o with { IconPath = value };
        return null;
    }

    /// <summary>The command-line word of a pilot, as <c>--pilot</c> reads it.</summary>
    public static string PilotWord(PlayerPilot pilot) => pilot.ToString().ToLowerInvariant();

    /// <summary>The pilot of a word <see cref="PilotWord"/> gives; false for any other text.</summary>
    public static bool TryPilot(string? word, out PlayerPilot pilot)
    {
        // Compares with the word PilotWord makes for each enum member, so the two methods stay
        // inverse and a new member is accepted without a change here. The words in the help row
        // and in ReadPilot's message are written by hand and would need the update.
        foreach (PlayerPilot p in Enum.GetValues<PlayerPilot>())
        {
            if (PilotWord(p) == word)
            {
                pilot = p;
                return true;
            }
        }

        // The out value is a real pilot even on failure, so callers have to go by the return
        // value.
        pilot = default;
        return false;
    }

    /// <summary>
    /// Checks the lower bound only; a level number that is too high is not noticed while parsing.
    /// </summary>
    private static string? ReadLevel(string? value, ref AppOptions o) =>
        ReadAtLeastOne(value, ref o, "--level expects a level number of at least 1, for example 4", static (o, n) => o with { Level = n });

    /// <summary>
    /// Shared by the options that count from 1. Expects is the message without its ending, to which
    /// the value received is added; set stores the number in a copy of the options and runs only
    /// for a valid one.
    /// </summary>
    private static string? ReadAtLeastOne(string? value, ref AppOptions o, string expects, Func<AppOptions, int, AppOptions> set)
    {
        if (!TryWhole(value, NumberStyles.None, out int number) || number < 1)
        {
            return $"{expects} ({Got(value)})";
        }

        o = set(o, number);
        return null;
    }

    private static string? ReadAdFill(string? value, ref AppOptions o)
    {
        // The style admits neither sign nor exponent nor thousands separator, so "-5", "1e1" and
        // "12,5" fail to parse under any locale.
        if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double percent) || percent > 100)
        {
            return $"--ad-fill expects a percentage from 0 to 100, for example 50 ({Got(value)})";
        }

        // The command line speaks in percent and AdFill in shares, so 50 is stored as 0.5.
        o = o with { AdFill = percent / 100 };
        return null;
    }

    private static string? ReadAdLatency(string? value, ref AppOptions o)
    {
        if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds) || seconds > MaxAdLatency)
        {
            return $"--ad-latency expects seconds from 0 to {MaxAdLatency}, for example 1.5 ({Got(value)})";
        }

        // Stored in seconds as typed. WithOverrides in BrickwayApp uses it for both the shortest
        // and the longest latency, so 1.5 makes the two ends of the range equal.
        o = o with { AdLatency = seconds };
        return null;
    }

    private static string? ReadScreenshot(string? value, ref AppOptions o)
    {
        // The same test of the name as in ReadIcon. Nothing is written yet; BrickwayApp reports a
        // picture that was not captured once the window's run is over.
        if (string.IsNullOrWhiteSpace(value) || !value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(value).Length <= 4)
        {
            return $"--screenshot expects a .png file name, for example shot.png ({Got(value)})";
        }

        o = o with { ScreenshotPath = value };
        return null;
    }
}
