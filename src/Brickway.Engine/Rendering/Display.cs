namespace Brickway.Engine.Rendering;

/// <summary>
/// The window and what the game asks of it. The host writes the window size; the game sets the frame rate and the
/// resolution the 3-D scene is rendered at (the host scales it up to the window).
/// </summary>
public sealed class Display
{
    public int ScreenWidth { get; private set; } = 540;

    public int ScreenHeight { get; private set; } = 960;

    /// <summary>Resolution of the 3-D scene; equals the window size unless the game asked for less.</summary>
    public int RenderWidth { get; private set; } = 540;

    public int RenderHeight { get; private set; } = 960;

    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// How large the interface is drawn, 1 as designed (the player's setting, 0.9 to 1.5). Columns and cards that
    /// would no longer fit the window are shrunk back into it (see <see cref="UI.RectTransform.FitInParent"/>).
    /// </summary>
    public float InterfaceScale
    {
        get => interfaceScale;
        set => interfaceScale = float.IsFinite(value) ? Math.Clamp(value, MinInterfaceScale, MaxInterfaceScale) : 1f;
    }

    public const float MinInterfaceScale = 0.9f;
    public const float MaxInterfaceScale = 1.5f;

    private float interfaceScale = 1f;

    /// <summary>Fewer moving extras (no camera shake, fewer particles), for players who feel unwell with them.</summary>
    public bool ReducedMotion { get; set; }


    /// <summary>The window has the keyboard; a host without windows leaves it true.</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>What the game last asked for; the desktop host never switches the monitor to full screen on its own.</summary>
    public bool FullScreenRequested { get; private set; }

    /// <summary>Fraction of the window's width the scene is rendered at (1 = full resolution).</summary>
    public float RenderScale => ScreenWidth > 0 ? (float)RenderWidth / ScreenWidth : 1f;

    private float requestedScaleX = 1f;
    private float requestedScaleY = 1f;

    /// <summary>Sets the scene's render resolution; it is kept as a fraction of the window, so a resize keeps the choice.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        FullScreenRequested = fullScreen;
        requestedScaleX = ScreenWidth > 0 ? Math.Clamp((float)width / ScreenWidth, 0.1f, 1f) : 1f;
        requestedScaleY = ScreenHeight > 0 ? Math.Clamp((float)height / ScreenHeight, 0.1f, 1f) : 1f;
        RenderWidth = Math.Max(1, Math.Min(width, ScreenWidth));
        RenderHeight = Math.Max(1, Math.Min(height, ScreenHeight));
    }

    /// <summary>Called by the host when the window size is known or changes.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
        RenderWidth = Math.Max(1, (int)MathF.Round(ScreenWidth * requestedScaleX));
        RenderHeight = Math.Max(1, (int)MathF.Round(ScreenHeight * requestedScaleY));
    }
}
