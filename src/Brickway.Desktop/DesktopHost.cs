using Brickway.Desktop.Audio;
using Brickway.Desktop.Debug;
using Brickway.Engine.Hosting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop;

/// <summary>
/// Runs a runtime in a native window: owns the wall clock, keeps the window size and frame rate in step with the
/// game's display settings, feeds mouse, keyboard and gamepad in, and draws through <see cref="DesktopRenderer"/>.
/// Closing the window ends the run cleanly (application-quit handlers run); Esc is left to the game.
/// It also opens the sound device when there is one and hands it to the runtime as its audio output; without one the
/// game plays on silent.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly Runtime runtime;
    private readonly DesktopHostOptions options;
    private readonly FrameClock clock = new();
    private int appliedFrameRate = -1;
    private bool windowOpen;

    /// <summary>Seconds between two resource lines in the log.</summary>
    private const double ResourceReportInterval = 60;
    private double nextResourceReport = ResourceReportInterval;

    public DesktopHost(Runtime runtime, DesktopHostOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        runtime.Display.SetScreenSize(options.Width, options.Height);
    }

    /// <summary>The renderer, once the window is open; others add their overlays to it.</summary>
    private readonly RaylibAudioOutput audio = new();
    private readonly PhysicsDebugView debugView = new();

    public DesktopRenderer? Renderer { get; private set; }

    public DesktopInput Input { get; } = new();

    /// <summary>Frames stepped by <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Opens the window and plugs the renderer and input into the runtime.</summary>
    public void Open()
    {
        if (windowOpen)
        {
            return;
        }

        string? problem = DisplayProbe.Problem();
        if (problem is not null)
        {
            throw new InvalidOperationException($"No window can be opened: {problem}.");
        }

        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        InitWindow(options.Width, options.Height, options.Title);
        DisplayProbe.Release();
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        windowOpen = true;

        // Esc belongs to the game (back, pause); only closing the window ends the run.
        SetExitKey(KeyboardKey.Null);
        Renderer = new DesktopRenderer(options.FontPath, options.FallbackFontPath, runtime.Log);
        runtime.Renderer = Renderer;
        runtime.AddService(Renderer.FontMetrics);
        runtime.AddService<Engine.UI.IClipboard>(new RaylibClipboard());
        Renderer.AddWorldOverlay(debugView.DrawWorld);

        // Sound plays when the machine has a device and the game stays silent when it has none.
        if (audio.Open())
        {
            runtime.Audio.Output = audio;
        }
        else
        {
            runtime.Log.Info("No sound device: the game runs silent.");
        }

        runtime.InputSource = Input;
        SyncWindow();
    }

    /// <summary>
    /// Steps frames until the window is closed, the game quits or <see cref="DesktopHostOptions.MaxFrames"/> is
    /// reached, then shuts the runtime down. The game's full-screen wish is deliberately not followed: a desktop game
    /// never takes over the monitor unasked, so the low setting only lowers the scene's render size.
    /// </summary>
    public void Run()
    {
        Open();
        while (!WindowShouldClose() && !runtime.QuitRequested && (options.MaxFrames is not int max || FramesRun < max))
        {
            SyncWindow();
            if (options.ScreenshotPath is not null && options.MaxFrames == FramesRun + 1)
            {
                Renderer!.CaptureNextFrame(options.ScreenshotPath);
            }

            runtime.Step(clock.Tick(GetTime()));
            audio.Update();
            FramesRun++;
            ReportResources();
        }

        runtime.Shutdown();
    }

    /// <summary>Once every few minutes of a long run: what the window holds, so that a leak shows in the log.</summary>
    private void ReportResources()
    {
        double now = GetTime();
        if (now < nextResourceReport || Renderer is null)
        {
            return;
        }

        nextResourceReport = now + ResourceReportInterval;
        runtime.Log.Info($"Window: {Renderer.ResourceReport()}, managed heap {GC.GetTotalMemory(false) / (1024 * 1024)} MB, process {Environment.WorkingSet / (1024 * 1024)} MB.");
    }

    public void Dispose()
    {
        if (!windowOpen)
        {
            return;
        }

        if (ReferenceEquals(runtime.Renderer, Renderer))
        {
            runtime.Renderer = null;
        }

        if (ReferenceEquals(runtime.InputSource, Input))
        {
            runtime.InputSource = null;
        }

        Renderer?.Dispose();
        Renderer = null;
        if (ReferenceEquals(runtime.Audio.Output, audio))
        {
            runtime.Audio.Output = null;
        }

        audio.Close();

        CloseWindow();
        windowOpen = false;
    }

    private void SyncWindow()
    {
        int width = GetScreenWidth();
        int height = GetScreenHeight();
        if (width > 0 && height > 0 && (width != runtime.Display.ScreenWidth || height != runtime.Display.ScreenHeight))
        {
            runtime.Display.SetScreenSize(width, height);
        }

        int rate = Math.Max(1, runtime.Display.TargetFrameRate);
        if (rate != appliedFrameRate)
        {
            SetTargetFPS(rate);
            appliedFrameRate = rate;
        }
    }
}
