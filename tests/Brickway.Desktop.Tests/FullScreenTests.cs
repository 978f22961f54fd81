/*
 * Opens a 540 by 960 window on a 1280 by 1024 virtual screen, toggles full screen on and off
 * again, and compares the window's size with the expected one at each stage, stepping some frames
 * before each reading.
 */
using Brickway.Engine.Hosting;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Tests;

/// <summary>The real window, on a virtual screen of its own.</summary>
[Collection(WindowLibrary.Name)]
public sealed class FullScreenTests
{
    [SkippableFact]
    public void Full_screen_covers_the_monitor_and_the_way_back_restores_the_windows_size()
    {
        using VirtualScreen screen = VirtualScreen.Start("1280x1024");
        var runtime = new Runtime();
        using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960 });
        host.Open();
        Frames(runtime, 5);
        Assert.Equal((540, 960), (GetScreenWidth(), GetScreenHeight()));

        host.ToggleFullScreen();
        Frames(runtime, 10);
        Assert.True(host.IsFullScreen);
        // The screen is larger than the window both ways, so a toggle that left the size at 540 by
        // 960 would fail here.
        Assert.Equal((1280, 1024), (GetScreenWidth(), GetScreenHeight()));

        host.ToggleFullScreen();
        Frames(runtime, 10);
        Assert.False(host.IsFullScreen);
        Assert.Equal((540, 960), (GetScreenWidth(), GetScreenHeight()));
    }

    private static void Frames(Runtime runtime, int n)
    {
        for (int i = 0; i < n; i++)
        {
            runtime.Step(1f / 60f);
        }
    }
}
