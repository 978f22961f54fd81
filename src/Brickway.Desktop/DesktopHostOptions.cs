
namespace Brickway.Desktop;

/// <summary>How the desktop window is opened and how long it runs.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    public string Title { get; init; } = "Brickway";

    /// <summary>The window's icon; none keeps the system's.</summary>
    public Engine.UI.VectorPicture? Icon { get; init; }

    /// <summary>Stop after this many frames; none runs until the window closes or the game quits.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>PNG written of the last frame of a run with <see cref="MaxFrames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>No frame cap: the window draws as fast as it can, whatever the game's frame rate setting (for measuring).</summary>
    public bool Uncapped { get; init; }

    /// <summary>The file the window's place and size are remembered in between runs; none remembers nothing.</summary>
    public string? PlacementPath { get; init; }

    /// <summary>The size was asked for (on the command line): it wins over a remembered one.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>The interface font; when missing, raylib's built-in font is used.</summary>
    public string? FontPath { get; init; }

    /// <summary>The font behind the first one, for the letters it lacks.</summary>
    public string? FallbackFontPath { get; init; }

    /// <summary>
    /// The duration to step each frame, given the wall clock's; NaN ends the run. None: the wall clock's (a replay
    /// hands its tape's durations instead).
    /// </summary>
    public Func<float, float>? FrameDuration { get; init; }

    /// <summary>The window only shows the runtime (a replay): no input reaches it, and Esc ends the run.</summary>
    public bool Watching { get; init; }
}
