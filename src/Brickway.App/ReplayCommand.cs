using Brickway.Desktop;
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Game.Content;
using Brickway.Game.Replays;

namespace Brickway.App;

/// <summary>
/// `--replay FILE`: plays a recorded race again, in the window or headless, and prints its line (`race: …`) as it was
/// printed when the race was played. A file of another build, or a damaged one, gets one line and exit code 1, and so
/// does a replay that goes another way than its recording.
/// </summary>
internal static class ReplayCommand
{
    public static int Run(AppOptions options, string fontPath, TextWriter stdout, TextWriter stderr)
    {
        string file = options.ReplayFile!;
        RaceTape? tape = RaceReplay.Read(file, BrickwayApp.Version, out string? problem);
        if (tape is null)
        {
            stderr.WriteLine($"brickway: cannot replay '{file}': {problem}");
            return 1;
        }

        var errors = new TextLogSink(stderr, LogLevel.Error);
        RaceReplay replay;
        try
        {
            replay = options.Headless ? RaceReplay.RunHeadless(tape, errors) : RunInWindow(tape, options, fontPath, errors);
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"brickway: the replay stopped on an error: {ex.GetType().Name}: {DataFolder.OneLine(ex.Message)}");
            return 1;
        }

        return Report(replay, stdout, stderr);
    }

    /// <summary>The replayed race's line, or why there is none; 1 when it is not the recorded race.</summary>
    internal static int Report(RaceReplay replay, TextWriter stdout, TextWriter stderr)
    {
        if (replay.Problem is { } problem)
        {
            stderr.WriteLine($"brickway: cannot replay the race: {problem}");
            return 1;
        }

        if (!replay.Done)
        {
            stdout.WriteLine($"race: left after {replay.FramesPlayed} of {replay.Tape.Frames.Count} frames");
            return 0;
        }

        stdout.WriteLine($"race: {replay.Summary}");
        if (!replay.Matches)
        {
            stderr.WriteLine($"brickway: the replay went another way than the race it recorded ({replay.Divergence ?? $"recorded: {replay.Tape.Summary}"})");
            return 1;
        }

        return 0;
    }

    private static RaceReplay RunInWindow(RaceTape tape, AppOptions options, string fontPath, ILogSink errors)
    {
        var runtime = new Runtime(tape.Seed);
        runtime.Log.AddSink(errors);
        RaceReplay? replay = null;
        using var host = new DesktopHost(runtime, new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Title = "Brickway — replay",
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FontPath = fontPath,
            FallbackFontPath = Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"),
            Icon = Icons.AppIcon,
            Watching = true,
            FrameDuration = wall => replay is null ? float.NaN : replay.NextFrame(wall),
        });
        try
        {
            host.Open();
            replay = RaceReplay.Boot(runtime, tape, watched: true);
            host.Run();
            return replay;
        }
        finally
        {
            if (!runtime.HasShutDown)
            {
                runtime.Shutdown();
            }

            replay?.Cleanup();
        }
    }
}
