using System.Globalization;

namespace Brickway.App;

/// <summary>
/// Reads the command line into <see cref="AppOptions"/>. Every mistake gets one line that says what was expected and
/// what was given; the program prints it and exits with code 2.
/// </summary>
public static class CommandLine
{
    public const int MinSide = 100;
    public const int MaxSide = 8192;

    public const string Usage = """
        Usage: brickway [options]

        Brickway: a stair-building race. Gather bricks, build your way up, reach the top first.

        Options:
          --data-dir DIR     where progress (prefs.json) and the log (brickway.log) are kept
                             (default: Brickway in your local application data folder)
          --size WxH         window size in pixels, each side 100-8192 (default 540x960)
          --seed N           seed of the game's random numbers; the same seed replays the same
                             race (default 0)
          --offline          report the network as unreachable
          --frames N         quit after N frames (N >= 1)
          --screenshot FILE  write a PNG of the last frame to FILE (needs --frames and a window)
          --headless         no window: run the same loop at 60 steps per second of game time
                             without drawing (needs --frames)
          --simulate N       race the bots N times on the saved level, the player standing
                             still, and print each race and the totals (needs --headless)
          --level L          the level of the simulated races (L >= 1; needs --simulate)
          --help             show this text
        """;

    /// <summary>Parses the arguments; exactly one of the result's options, error or help request is set.</summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        foreach (string a in args)
        {
            if (a is "--help" or "-h" or "-?")
            {
                return CommandLineResult.Help();
            }
        }

        var options = new AppOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                return CommandLineResult.Fail($"unexpected argument '{arg}' (try --help)");
            }

            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            if (equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            if (!IsKnown(name))
            {
                return CommandLineResult.Fail($"unknown option '{name}' (try --help)");
            }

            if (!seen.Add(name))
            {
                return CommandLineResult.Fail($"{name} is given twice");
            }

            if (name is "--offline" or "--headless")
            {
                if (inlineValue is not null)
                {
                    return CommandLineResult.Fail($"{name} takes no value (got '{inlineValue}')");
                }

                options = name == "--offline" ? options with { Offline = true } : options with { Headless = true };
                continue;
            }

            string? value = inlineValue;
            if (value is null && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                value = args[++i];
            }

            string? error;
            (options, error) = name switch
            {
                "--data-dir" => ParseDataDir(options, value),
                "--size" => ParseSize(options, value),
                "--seed" => ParseSeed(options, value),
                "--frames" => ParseFrames(options, value),
                "--simulate" => ParseSimulate(options, value),
                "--level" => ParseLevel(options, value),
                _ => ParseScreenshot(options, value),
            };
            if (error is not null)
            {
                return CommandLineResult.Fail(error);
            }
        }

        string? conflict = CheckCombination(options);
        return conflict is null ? CommandLineResult.Ok(options) : CommandLineResult.Fail(conflict);
    }

    private static bool IsKnown(string name) =>
        name is "--data-dir" or "--size" or "--seed" or "--offline" or "--frames" or "--screenshot" or "--headless" or
            "--simulate" or "--level";

    private static string Got(string? value) => value is null ? "got nothing" : $"got '{value}'";

    private static (AppOptions, string?) ParseDataDir(AppOptions o, string? value) =>
        string.IsNullOrWhiteSpace(value)
            ? (o, $"--data-dir expects a folder, for example ./data ({Got(value)})")
            : (o with { DataDirectory = value }, null);

    private static (AppOptions, string?) ParseSize(AppOptions o, string? value)
    {
        string expects = $"--size expects WIDTHxHEIGHT, for example 540x960 ({Got(value)})";
        if (value is null)
        {
            return (o, expects);
        }

        string[] parts = value.Split('x', 'X');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            return (o, expects);
        }

        if (w < MinSide || w > MaxSide || h < MinSide || h > MaxSide)
        {
            return (o, $"--size expects each side between {MinSide} and {MaxSide} pixels ({Got(value)})");
        }

        return (o with { Width = w, Height = h }, null);
    }

    private static (AppOptions, string?) ParseSeed(AppOptions o, string? value) =>
        value is not null && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed)
            ? (o with { Seed = seed }, null)
            : (o, $"--seed expects a whole number from {int.MinValue} to {int.MaxValue}, for example 42 ({Got(value)})");

    private static (AppOptions, string?) ParseFrames(AppOptions o, string? value) =>
        value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames >= 1
            ? (o with { Frames = frames }, null)
            : (o, $"--frames expects a whole number of at least 1, for example 120 ({Got(value)})");

    private static (AppOptions, string?) ParseSimulate(AppOptions o, string? value) =>
        value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int races) && races >= 1
            ? (o with { Simulate = races }, null)
            : (o, $"--simulate expects a whole number of races of at least 1, for example 20 ({Got(value)})");

    private static (AppOptions, string?) ParseLevel(AppOptions o, string? value) =>
        value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) && level >= 1
            ? (o with { Level = level }, null)
            : (o, $"--level expects a level number of at least 1, for example 4 ({Got(value)})");

    private static (AppOptions, string?) ParseScreenshot(AppOptions o, string? value) =>
        !string.IsNullOrWhiteSpace(value) && value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && Path.GetFileName(value).Length > 4
            ? (o with { ScreenshotPath = value }, null)
            : (o, $"--screenshot expects a .png file name, for example shot.png ({Got(value)})");

    private static string? CheckCombination(AppOptions o)
    {
        if (o.ScreenshotPath is not null && o.Headless)
        {
            return "--screenshot needs a window and cannot be used with --headless";
        }

        if (o.ScreenshotPath is not null && o.Frames is null)
        {
            return "--screenshot needs --frames N: the picture is taken of the last frame";
        }

        if (o.Simulate is not null)
        {
            return SimulationConflict(o);
        }

        if (o.Headless && o.Frames is null)
        {
            return "--headless needs --frames N: a run without a window stops after N frames";
        }

        if (o.Level is not null)
        {
            return "--level needs --simulate: it picks the level of the simulated races";
        }

        return null;
    }

    private static string? SimulationConflict(AppOptions o)
    {
        if (!o.Headless)
        {
            return "--simulate needs --headless: the races are run without a window";
        }

        if (o.Frames is not null)
        {
            return "--frames cannot be used with --simulate: every race runs to its finish";
        }

        return null;
    }
}
