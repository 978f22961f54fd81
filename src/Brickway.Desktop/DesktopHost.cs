using System.Diagnostics;
using System.Runtime;
using Brickway.Desktop.Audio;
using Brickway.Desktop.Debug;
using Brickway.Desktop.Input;
using Brickway.Desktop.Rendering;
using Brickway.Desktop.Rendering.Interface;
using Brickway.Desktop.Text;
using Brickway.Desktop.Window;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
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
public sealed class DesktopHost : IDisposable, IGuestWindow
{
    /// <summary>Frames a second while the window is in the background.</summary>
    public const int BackgroundFrameRate = 15;

    private readonly Runtime runtime;
    private readonly DesktopHostOptions options;
    private FrameClock clock = new();
    private Func<GuestVisit?>? visitAsked;
    private readonly Task<PreparedFonts> fonts;
    private int appliedFrameRate = -1;
    private bool windowOpen;

    /// <summary>Seconds between two resource lines in the log.</summary>
    private const double ResourceReportInterval = 60;
    private double nextResourceReport = ResourceReportInterval;

    /// <summary>Frames left out of the frame rate reported at the end.</summary>
    private const int WarmFrames = 120;
    private double warmAt;
    private double warmCpu;
    private readonly SlowFrames slowFrames = new();

    /// <summary>Slow frames named in the log one by one (the frame rate's line counts them all).</summary>
    private const int SlowFramesLogged = 20;

    public DesktopHost(Runtime runtime, DesktopHostOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        runtime.Display.SetScreenSize(options.Width, options.Height);

        // The fonts are most of a start's cost and need no window: they are rasterised while it opens.
        fonts = FontAtlas.Prepare(options.FontPath, options.FallbackFontPath);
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

        RaylibLog.Install(runtime.Log);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        int? paintingThreads = GraphicsDriver.LimitSoftwareThreads();
        InitWindow(options.Width, options.Height, options.Title);
        DisplayProbe.Release();
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is there a display?).");
        }

        windowOpen = true;
        if (options.Icon is not null)
        {
            AppIconImage.SetWindowIcon(options.Icon, 64);
        }

        RestorePlacement();

        // Esc belongs to the game (back, pause); only closing the window ends the run.
        SetExitKey(KeyboardKey.Null);
        // Multisampling would cost a software renderer nearly half its frame, and the edge smoothing pass a third,
        // so there the scene is drawn as it is; a graphics card smooths it after drawing at next to no cost.
        string? graphics = GraphicsDriver.RendererName();
        bool smooth = !GraphicsDriver.IsSoftware(graphics);
        string threads = paintingThreads is int n ? $", {n} painting threads" : string.Empty;
        runtime.Log.Info($"Graphics: {graphics ?? "unknown renderer"}; {(smooth ? "edges smoothed after drawing" : $"a software renderer, edges drawn as they are{threads}")}.");
        Renderer = new DesktopRenderer(fonts, runtime.Log, smooth);
        runtime.Renderer = Renderer;
        runtime.AddService(Renderer.FontMetrics);
        runtime.AddService<Engine.UI.IClipboard>(new RaylibClipboard());

        // Sound plays when the machine has a device and the game stays silent when it has none.
        if (audio.Open())
        {
            runtime.Audio.Output = audio;
        }
        else
        {
            runtime.Log.Info("No sound device: the game runs silent.");
        }

        if (!options.Watching)
        {
            runtime.InputSource = Input;
        }

        runtime.QuietMoment += TidyMemory;
        runtime.AddService<IWindowControl>(windowRequests);
        if (!options.Watching)
        {
            runtime.AddService<IGuestWindow>(this);
        }

        SyncWindow(runtime);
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
            if (visitAsked is { } visitStart)
            {
                visitAsked = null;
                RunVisit(visitStart);
                continue;
            }

            SyncWindow(runtime);
            if (options.ScreenshotPath is not null && options.MaxFrames == FramesRun + 1)
            {
                Renderer!.CaptureNextFrame(options.ScreenshotPath);
            }

            if (options.Watching && EscapeTapped())
            {
                break;
            }

            FramePacer.Wait(appliedFrameRate);
            float duration = clock.Tick(GetTime());
            if (options.FrameDuration is { } given)
            {
                duration = given(duration);
                if (float.IsNaN(duration))
                {
                    break;
                }
            }

            long start = Stopwatch.GetTimestamp();
            runtime.Step(duration);
            long stepped = Stopwatch.GetTimestamp() - start;
            if (Input.FullScreenAsked || windowRequests.FullScreenToggle)
            {
                Input.FullScreenAsked = false;
                windowRequests.FullScreenToggle = false;
                ToggleFullScreen();
            }

            if (windowRequests.Size is (int w, int h) && !IsFullScreen)
            {
                SetWindowSize(w, h);
                SyncWindow(runtime);
            }

            windowRequests.Size = null;

            audio.Update();
            FramesRun++;
            if (Renderer is { } renderer)
            {
                renderer.Split.Add(FrameSplit.Phase.Update, stepped - renderer.LastDrawTicks);
                renderer.Split.EndFrame(renderer.LastDrawCalls, renderer.LastTriangles);
                if (debugView.ReadKey(runtime))
                {
                    // Drawn into the world only while shown: a world overlay has the world drawn afresh every frame.
                    if (debugView.Visible)
                    {
                        renderer.AddWorldOverlay(debugView.DrawWorld);
                    }
                    else
                    {
                        renderer.RemoveWorldOverlay(debugView.DrawWorld);
                    }
                }

                renderer.ShowFrameSplit = debugView.Visible;
            }

            if (FramesRun == 1)
            {
                double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                runtime.Log.Info($"First frame {sinceStart:0.00} s after the process started, process {Environment.WorkingSet / (1024.0 * 1024.0):0.0} MB.");
            }

            if (FramesRun == WarmFrames)
            {
                MarkWarm();
            }
            else if (FramesRun > WarmFrames && slowFrames.Add(GetTime()) is > 0 and var took && slowFrames.Count <= SlowFramesLogged)
            {
                runtime.Log.Info($"Frame {FramesRun} took {took * 1000:0} ms ({Renderer?.Split.DescribeLastFrame()}).");
            }

            ReportResources();
        }

        ReportFrameRate();
        SavePlacement();
        runtime.Shutdown();
    }

    /// <summary>The window as it was before full screen, to come back to and to remember.</summary>
    private WindowPlacement? beforeFullScreen;

    private readonly WindowRequests windowRequests = new();

    /// <summary>True while the window covers its monitor without a border.</summary>
    public bool IsFullScreen => beforeFullScreen is not null;

    /// <summary>Borderless full screen on the window's monitor, and back to the window as it was.</summary>
    public void ToggleFullScreen()
    {
        if (beforeFullScreen is { } was)
        {
            ToggleBorderlessWindowed();
            SetWindowSize(was.Width, was.Height);
            SetWindowPosition(was.X, was.Y);
            beforeFullScreen = null;
        }
        else
        {
            beforeFullScreen = CurrentPlacement();
            ToggleBorderlessWindowed();
        }

        SyncWindow(runtime);
        runtime.Log.Info(IsFullScreen ? $"Full screen on monitor {GetCurrentMonitor()}." : $"Back to a {GetScreenWidth()}x{GetScreenHeight()} window.");
    }

    private static WindowPlacement CurrentPlacement()
    {
        System.Numerics.Vector2 at = GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    private void RestorePlacement()
    {
        if (options.PlacementPath is null)
        {
            return;
        }

        var monitors = new List<(int X, int Y, int Width, int Height)>();
        for (int m = 0; m < GetMonitorCount(); m++)
        {
            System.Numerics.Vector2 at = GetMonitorPosition(m);
            monitors.Add(((int)at.X, (int)at.Y, GetMonitorWidth(m), GetMonitorHeight(m)));
        }

        WindowPlacement? remembered = WindowPlacement.Load(options.PlacementPath);
        if (WindowPlacement.Choose(remembered, monitors, options.SizeGiven) is { } place)
        {
            SetWindowSize(place.Width, place.Height);
            SetWindowPosition(place.X, place.Y);
            runtime.Log.Info($"Window where it was last time: {place.Width}x{place.Height} at {place.X},{place.Y}.");
        }
        else if (remembered is { } r && !options.SizeGiven)
        {
            runtime.Log.Info($"The remembered window place ({r.Width}x{r.Height} at {r.X},{r.Y}) is on no monitor now: opening at the default.");
        }
    }

    private void SavePlacement()
    {
        if (options.PlacementPath is null || !windowOpen)
        {
            return;
        }

        WindowPlacement place = beforeFullScreen ?? CurrentPlacement();
        if (!place.Save(options.PlacementPath))
        {
            runtime.Log.Warning($"The window's place could not be written to '{options.PlacementPath}'.");
        }
    }

    /// <summary>
    /// At the end of a run: the frame rate and the process's CPU time a frame, counted from the end of the first
    /// <see cref="WarmFrames"/> frames (start-up and the first level load left out).
    /// </summary>
    private void ReportFrameRate()
    {
        if (FramesRun <= WarmFrames)
        {
            return;
        }

        int frames = FramesRun - WarmFrames;
        double seconds = GetTime() - warmAt;
        double cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - warmCpu;
        runtime.Log.Info($"Frame rate: {frames} frames in {seconds:0.00} s, {frames / seconds:0.0} fps, {cpu / frames:0.0} ms of CPU a frame{(options.Uncapped ? " (uncapped)" : string.Empty)}, {slowFrames.Describe()}; last second: {Renderer?.Split.Describe()}.");
    }

    private void MarkWarm()
    {
        warmAt = GetTime();
        slowFrames.Add(warmAt);
        warmCpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>
    /// Behind the loading screen: a full collection that compacts the large objects too, so what the races before
    /// left behind does not pile up over a long session (the collector otherwise lets it grow about a megabyte a
    /// minute), and the freed native pages given back.
    /// </summary>
    private static void TidyMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        NativeHeap.GiveBackFreePages();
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
        const double mb = 1024 * 1024;
        GCMemoryInfo heap = GC.GetGCMemoryInfo();
        ReadOnlySpan<GCGenerationInfo> generations = heap.GenerationInfo;
        long large = generations.Length > 3 ? generations[3].SizeAfterBytes : 0;
        runtime.Log.Info($"Window: {Renderer.ResourceReport()}, managed heap {GC.GetTotalMemory(false) / mb:0} MB (after the last collection {heap.HeapSizeBytes / mb:0.0} MB, {heap.FragmentedBytes / mb:0.0} of it free, {large / mb:0.0} of large objects; {heap.TotalCommittedBytes / mb:0.0} committed), {NativeHeap.Describe() ?? "C heap not known"}, process {Environment.WorkingSet / mb:0} MB.");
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

    /// <inheritdoc />
    public void Visit(Func<GuestVisit?> start) => visitAsked = start ?? throw new ArgumentNullException(nameof(start));

    /// <summary>
    /// Shows a guest runtime in the window, frame by frame, until it says it is done, Esc is pressed or the window
    /// closes; it gets no input. The game's runtime then goes on from the frame it was left at.
    /// </summary>
    private void RunVisit(Func<GuestVisit?> start)
    {
        GuestVisit? visit;
        try
        {
            visit = start();
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"The replay could not be started: {ex.Message}");
            return;
        }

        if (visit is null)
        {
            return;
        }

        Runtime guest = visit.Runtime;
        guest.Renderer = Renderer;
        if (Renderer is not null)
        {
            guest.AddService(Renderer.FontMetrics);
        }

        guest.Display.SetScreenSize(GetScreenWidth(), GetScreenHeight());
        clock = new FrameClock();
        try
        {
            while (!WindowShouldClose() && !guest.QuitRequested && !runtime.QuitRequested && !EscapeTapped())
            {
                SyncWindow(guest);
                FramePacer.Wait(appliedFrameRate);
                float duration = visit.FrameDuration(clock.Tick(GetTime()));
                if (float.IsNaN(duration))
                {
                    break;
                }

                guest.Step(duration);
                audio.Update();
                FramesRun++;
            }
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"The replay stopped on an error: {ex}");
        }
        finally
        {
            guest.Renderer = null;
            guest.Shutdown();
            visit.Ended?.Invoke();
            clock = new FrameClock();
            runtime.Log.Info("Back from the replay.");
        }
    }

    /// <summary>
    /// Esc since the last frame, from the window's queue of pressed keys (a tap quicker than a frame is pressed and
    /// let go between two polls, which the key's state alone misses). Only while no runtime takes the keys: the queue
    /// is emptied.
    /// </summary>
    private static bool EscapeTapped()
    {
        bool tapped = IsKeyPressed(KeyboardKey.Escape);
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            tapped |= key == (int)KeyboardKey.Escape;
        }

        return tapped;
    }

    private void SyncWindow(Runtime shown)
    {
        shown.Display.HasFocus = IsWindowFocused();
        int width = GetScreenWidth();
        int height = GetScreenHeight();
        if (width > 0 && height > 0 && (width != shown.Display.ScreenWidth || height != shown.Display.ScreenHeight))
        {
            shown.Display.SetScreenSize(width, height);
        }

        // In the background (no focus, minimised or hidden) the window goes on at a low rate: the game still runs (its
        // music too: the streaming buffers outlast a frame at this rate), at a fraction of the processor's time.
        int rate = options.Uncapped ? 0 : Math.Max(1, shown.Display.TargetFrameRate);
        if (!options.Uncapped && (!shown.Display.HasFocus || IsWindowMinimized() || IsWindowHidden()))
        {
            rate = Math.Min(rate, BackgroundFrameRate);
        }

        if (rate != appliedFrameRate)
        {
            SetTargetFPS(FramePacer.KeepsRate ? 0 : rate);
            appliedFrameRate = rate;
        }
    }

    /// <summary>What was asked of the window during a frame, carried out after it.</summary>
    private sealed class WindowRequests : IWindowControl
    {
        public bool FullScreenToggle { get; set; }

        public (int Width, int Height)? Size { get; set; }

        public void RequestFullScreenToggle() => FullScreenToggle = true;

        public void RequestResize(int width, int height) => Size = (Math.Clamp(width, 100, 8192), Math.Clamp(height, 100, 8192));
    }
}
