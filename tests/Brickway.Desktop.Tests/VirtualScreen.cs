using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brickway.Desktop.Tests;

/// <summary>
/// An X server of its own for a window test (this machine's display, if any, is left alone): started on a free
/// display, made the process's display, and asked to end afterwards.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private readonly Process server;
    private readonly string? before;

    private VirtualScreen(Process server, string? before)
    {
        this.server = server;
        this.before = before;
    }

    /// <summary>Starts a screen of <paramref name="size"/> ("WxH"); the test is skipped where there can be none.</summary>
    public static VirtualScreen Start(string size = "1280x1024")
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The virtual screen is an X server.");
        string? xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        Skip.If(xvfb is null, "Xvfb is not installed (apt-get install xvfb).");

        // The server picks a free display itself and writes its number once it takes connections.
        Process server = Process.Start(new ProcessStartInfo(xvfb!, $"-displayfd 1 -screen 0 {size}x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var screen = new VirtualScreen(server, Environment.GetEnvironmentVariable("DISPLAY"));
        try
        {
            Task<string?> ready = server.StandardOutput.ReadLineAsync();
            Assert.True(ready.Wait(TimeSpan.FromSeconds(15)), "the virtual screen did not start");
            Assert.True(int.TryParse(ready.Result, out int number), $"the virtual screen gave no display number ('{ready.Result}')");
            SetDisplay($":{number}");
            return screen;
        }
        catch
        {
            screen.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        SetDisplay(before);

        // Asked to end, the server removes its lock and socket; killed outright it would leave them behind.
        if (NativeMethods.kill(server.Id, 15) != 0 || !server.WaitForExit(5000))
        {
            server.Kill();
        }

        server.Dispose();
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
