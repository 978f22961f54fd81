using System.Reflection;
using Brickway.Desktop;
using Brickway.Desktop.Rendering.Interface;
using Brickway.Desktop.Window;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Storage;
using Brickway.Game;
using Brickway.Game.Content;
using Brickway.Game.Content.Levels;
using Brickway.Services.Settings;

namespace Brickway.App;

/// <summary>
/// The program: command line, data folder, log, runtime, host, game. Exit codes: 0 a clean run, 1 a run that could
/// not start or stopped on an error, 2 a command line mistake.
/// </summary>
public static class BrickwayApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public const string LogFileName = "brickway.log";

    /// <summary>
    /// The game's version, and the commit it was built from when the build knew it: "1.0.0 (build 1a2b3c4d5e6f)".
    /// </summary>
    public static string Version { get; } = ReadVersion();

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        CommandLineResult parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        if (parsed.Options is not AppOptions options)
        {
            stderr.WriteLine($"brickway: {parsed.Error}");
            return ExitUsage;
        }

        if (options.Version)
        {
            stdout.WriteLine($"brickway {Version}");
            return ExitOk;
        }

        if (options.IconPath is not null)
        {
            return WriteIcon(options.IconPath, stderr);
        }

        if (options.MergeFiles is not null)
        {
            return SimulationMerge.Run(options.MergeFiles, options.Format, stdout, stderr);
        }

        string dataDirectory = options.DataDirectory ?? AppOptions.DefaultDataDirectory();
        if (options.Report)
        {
            return EventReport.Run(dataDirectory, stdout, stderr);
        }

        string settingsPath = Path.Combine(AppContext.BaseDirectory, "assets", ServiceSettings.FileName);
        (ServiceSettings? settings, string? settingsError) = ServiceSettingsReader.Read(settingsPath);
        if (settings is null)
        {
            stderr.WriteLine($"brickway: {settingsError}");
            return ExitFailure;
        }

        // Every level is read and checked before anything opens: a broken file is named here, not met mid-race.
        string? levelError = LevelCatalog.Check();
        if (levelError is not null)
        {
            stderr.WriteLine($"brickway: level file {levelError}");
            return ExitFailure;
        }

        if (options.ReplayFile is not null)
        {
            return ReplayCommand.Run(options, InterfaceFont, stdout, stderr);
        }

        // A worker of a parent's `--simulate --jobs`: it only races its share; the parent holds the folder and the log.
        string? worker = Environment.GetEnvironmentVariable(SimulationWorkers.WorkerVariable);
        if (worker is not null && options.Simulate is not null)
        {
            if (!SimulationWorkers.TryReadWorker(worker, out int level, out int diff))
            {
                stderr.WriteLine($"brickway: {SimulationWorkers.WorkerVariable} is not a worker's part ('{worker}')");
                return ExitFailure;
            }

            return RaceSimulator.RunWorker(options, level, diff, Console.In, stdout, stderr);
        }

        string? folderError = DataFolder.Prepare(dataDirectory);
        if (folderError is not null)
        {
            stderr.WriteLine($"brickway: {folderError}");
            return ExitFailure;
        }

        string? displayProblem = options.Headless ? null : DisplayProbe.Problem();
        if (displayProblem is not null)
        {
            stderr.WriteLine($"brickway: cannot open a window: {displayProblem}");
            return ExitFailure;
        }

        // One copy of the game per data folder: a second one would write the same record underneath the first.
        using DataFolderLock? folderLock = DataFolderLock.TryTake(dataDirectory, out string? lockProblem);
        if (folderLock is null)
        {
            stderr.WriteLine($"brickway: {lockProblem}");
            if (!options.Headless)
            {
                DesktopNotice.Show("Brickway cannot start", Capitalised(lockProblem!) + ".", InterfaceFont, options.Frames, options.ScreenshotPath);
            }

            return ExitFailure;
        }

        string logPath = Path.Combine(dataDirectory, LogFileName);
        StreamWriter logFile;
        try
        {
            logFile = OpenLog(logPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"brickway: cannot write the log '{logPath}': {DataFolder.OneLine(ex.Message)}");
            return ExitFailure;
        }

        // A log that can no longer be written (the disk filled up) says so once and goes quiet; the game plays on.
        var fileLog = new TextLogSink(logFile, LogLevel.Info, ex =>
            stderr.WriteLine($"brickway: the log '{logPath}' cannot be written any more ({DataFolder.OneLine(ex.Message)}); the run goes on without it"));
        try
        {
            return options.Simulate is not null
                ? RaceSimulator.Run(options, dataDirectory, fileLog, stdout, stderr)
                : RunGame(options, WithOverrides(settings, options), dataDirectory, fileLog, logPath, stdout, stderr);
        }
        finally
        {
            CloseQuietly(logFile);
        }
    }

    internal static string InterfaceFont => Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quicksand-Bold.ttf");

    private static string Capitalised(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>Closes the log; what its last flush cannot write (a full disk) is lost, not thrown.</summary>
    private static void CloseQuietly(StreamWriter logFile)
    {
        try
        {
            logFile.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The settings file's knobs, with the developer options of the command line put over them.</summary>
    public static ServiceSettings WithOverrides(ServiceSettings settings, AppOptions options) => settings with
    {
        AdFillRate = options.AdFill ?? settings.AdFillRate,
        AdLatencyMin = options.AdLatency ?? settings.AdLatencyMin,
        AdLatencyMax = options.AdLatency ?? settings.AdLatencyMax,
        AnalyticsAvailable = settings.AnalyticsAvailable && !options.AnalyticsUnavailable,
    };

    /// <summary>Where the window's place and size are remembered, beside the saved progress but not in it.</summary>
    public const string WindowFileName = "window.json";

    private static int RunGame(AppOptions options, ServiceSettings settings, string dataDirectory, TextLogSink fileLog, string logPath, TextWriter stdout, TextWriter stderr)
    {
        var runtime = new Runtime(options.Seed);
        runtime.Log.AddSink(fileLog);
        // The terminal hears only of errors; warnings (such as the managers' notes at quit) stay in the log file.
        runtime.Log.AddSink(new TextLogSink(stderr, LogLevel.Error));
        runtime.Log.Info($"Brickway {Version} starting: data folder '{Path.GetFullPath(dataDirectory)}', seed {options.Seed}, " +
            (options.Headless ? "headless" : $"window {options.Width}x{options.Height}") +
            (options.Frames is int f ? $", {f} frames" : string.Empty) + (options.Offline ? ", offline" : string.Empty) + (options.AutoPlay ? ", autoplay" : string.Empty) + (options.Monkey ? ", monkey" : string.Empty) +
            $", ads fill {settings.AdFillRate:P0} in {settings.AdLatencyMin:0.##}-{settings.AdLatencyMax:0.##} s" +
            (settings.AnalyticsAvailable ? string.Empty : ", analytics unavailable") + ".");

        // Ctrl+C and a polite kill end the run like closing the window: quit handlers run, progress is kept.
        using var signals = new QuitSignals(runtime.Quit);

        DesktopHost? host = null;
        bool monkeyBreach = false;
        try
        {
            var gameOptions = new GameOptions
            {
                DataDirectory = dataDirectory,
                Boot = BootPreset.Play,
                KeepReplays = true,
                Build = Version,
                Offline = options.Offline,
                Gallery = options.Gallery,
                Services = settings,
                AutoPlay = options.AutoPlay,
                AutoPlayReport = options.AutoPlay ? stdout.WriteLine : null,
                Monkey = options.Monkey,
                MonkeyReport = options.Monkey ? report => { monkeyBreach = true; stdout.WriteLine(report); } : null,
                ShotsDirectory = options.ShotsDirectory is { } shots ? Path.GetFullPath(shots) : null,
            };
            if (options.Headless)
            {
                var headless = new HeadlessHost(runtime, HeadlessHost.DefaultFrameDuration, options.Width, options.Height);
                BrickwayGame.Boot(runtime, gameOptions);
                headless.RunFrames(options.Frames ?? 1);
                runtime.Shutdown();
            }
            else
            {
                host = new DesktopHost(runtime, new DesktopHostOptions
                {
                    Width = options.Width,
                    Height = options.Height,
                    MaxFrames = options.Frames,
                    ScreenshotPath = options.ScreenshotPath,
                    Uncapped = options.Uncapped,
                    PlacementPath = Path.Combine(dataDirectory, WindowFileName),
                    SizeGiven = options.SizeGiven,
                    FontPath = InterfaceFont,
                    FallbackFontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"),
                    Icon = Icons.AppIcon,
                });
                host.Open();
                BrickwayGame.Boot(runtime, gameOptions);
                CodeWarmUp.Start(runtime.Log, typeof(BrickwayGame).Assembly, typeof(Runtime).Assembly, typeof(ServiceSettings).Assembly, typeof(DesktopHost).Assembly);
                host.Run();
                if (options.ScreenshotPath is not null && host.Renderer?.LastCapture is null)
                {
                    stderr.WriteLine($"brickway: the screenshot '{options.ScreenshotPath}' was not written (see '{logPath}')");
                    return ExitFailure;
                }
            }

            if (monkeyBreach)
            {
                runtime.Log.Info("Brickway stopped: the monkey found a breach.");
                return ExitFailure;
            }

            runtime.Log.Info("Brickway stopped cleanly.");
            return ExitOk;
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"The game stopped on an error: {ex}");
            stderr.WriteLine($"brickway: the game stopped on an error: {ex.GetType().Name}: {DataFolder.OneLine(ex.Message)} (details in '{logPath}')");
            TryShutdown(runtime);
            return ExitFailure;
        }
        finally
        {
            host?.Dispose();
        }
    }

    private static void TryShutdown(Runtime runtime)
    {
        try
        {
            runtime.Shutdown();
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"Shutting down after the error failed too: {ex}");
        }
    }

    /// <summary>
    /// A fresh log each run; the previous run's is kept beside it, so a crash report survives one restart. The new
    /// log is a file made new: a link left at its name is moved along (never written through), and anything else in
    /// the way is moved aside.
    /// </summary>
    private static StreamWriter OpenLog(string path)
    {
        if (File.Exists(path) || SafeFile.IsOddEntry(path))
        {
            try
            {
                File.Move(path, Path.ChangeExtension(path, ".previous.log"), overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A folder in the old log's place: it goes aside, under a name of its own.
                Directory.Move(path, $"{path}.aside-{Guid.NewGuid():N}");
            }
        }

        return new StreamWriter(SafeFile.CreateNew(path, FileShare.Read));
    }

    private static string ReadVersion()
    {
        string text = typeof(BrickwayApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? text : $"{text[..plus]} (build {text[(plus + 1)..]})";
    }

    private static int WriteIcon(string path, TextWriter stderr)
    {
        try
        {
            AppIconImage.WritePng(Icons.AppIcon, 256, path);
            return ExitOk;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"brickway: cannot write the icon '{path}': {DataFolder.OneLine(ex.Message)}");
            return ExitFailure;
        }
    }
}
