using System.Diagnostics;
using System.Runtime.InteropServices;
using Brickway.Engine.Hosting;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Tests;

/// <summary>The real window, on a virtual screen of its own (this machine's display, if any, is left alone).</summary>
[Collection(WindowLibrary.Name)]
public sealed class FullScreenTests
{
    [SkippableFact]
    public void Full_screen_covers_the_monitor_and_the_way_back_restores_the_windows_size()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The virtual screen is an X server.");
        string? xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        Skip.If(xvfb is null, "Xvfb is not installed (apt-get install xvfb).");

        // The server picks a free display itself and writes its number once it takes connections.
        using Process server = Process.Start(new ProcessStartInfo(xvfb!, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        string? before = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Task<string?> ready = server.StandardOutput.ReadLineAsync();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(15)), "the virtual screen did not start");
            Assert.True(int.TryParse(ready.Result, out int number), $"the virtual screen gave no display number ('{ready.Result}')");
            SetDisplay($":{number}");
            var runtime = new Runtime();
            using var host = new DesktopHost(runtime, new DesktopHostOptions { Width = 540, Height = 960 });
            host.Open();
            Frames(runtime, 5);
            Assert.Equal((540, 960), (GetScreenWidth(), GetScreenHeight()));

            host.ToggleFullScreen();
            Frames(runtime, 10);
            Assert.True(host.IsFullScreen);
            Assert.Equal((1280, 1024), (GetScreenWidth(), GetScreenHeight()));

            host.ToggleFullScreen();
            Frames(runtime, 10);
            Assert.False(host.IsFullScreen);
            Assert.Equal((540, 960), (GetScreenWidth(), GetScreenHeight()));
        }
        finally
        {
            SetDisplay(before);

            // Asked to end, the server removes its lock and socket; killed outright it would leave them behind.
            if (NativeMethods.kill(server.Id, 15) != 0 || !server.WaitForExit(5000))
            {
                server.Kill();
            }
        }
    }

    private static void Frames(Runtime runtime, int n)
    {
        for (int i = 0; i < n; i++)
        {
            runtime.Step(1f / 60f);
        }
    }

    /// <summary>The window library reads the process's own environment, which the managed one does not write through.</summary>
    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null)
        {
            _ = NativeMethods.unsetenv("DISPLAY");
        }
        else
        {
            _ = NativeMethods.setenv("DISPLAY", display, 1);
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        internal static extern int setenv(string name, string value, int overwrite);

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        internal static extern int unsetenv(string name);

        [DllImport("libc", SetLastError = true)]
        internal static extern int kill(int pid, int signal);
    }
}
