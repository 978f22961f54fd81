using System.Runtime.InteropServices;

namespace Brickway.Desktop.Window;

/// <summary>
/// Finds out whether a window can be opened at all. The window library crashes the process when it starts without
/// an X display, so the host asks first and can say what is missing instead.
/// The probe's connection stays open until the window is (<see cref="Release"/>): an X server with no client left
/// resets itself, and a window library that connects during that reset is refused and crashes. Closing the probe
/// right before opening the window did exactly that on about one start in fifty to a hundred under a virtual screen.
/// </summary>
public static unsafe class DisplayProbe
{
    private static readonly Lock Gate = new();
    private static IntPtr held;
    private static delegate* unmanaged<IntPtr, int> closeDisplay;

    /// <summary>None when a window can be opened here, else what stands in the way (one line).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "DISPLAY is not set; start it from a desktop session, under xvfb-run, or with --headless";
        }

        lock (Gate)
        {
            if (held != IntPtr.Zero)
            {
                return null;
            }

            // Kept loaded on purpose: the window library loads the same library again right after.
            if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
            {
                return "the X11 client library (libX11.so.6) is not installed";
            }

            var openDisplay = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            IntPtr connection = openDisplay(null);
            if (connection == IntPtr.Zero)
            {
                return $"cannot connect to the X display '{display}'";
            }

            held = connection;
            return null;
        }
    }

    /// <summary>Closes the probe's connection; call it once the window is open (or will not be).</summary>
    public static void Release()
    {
        lock (Gate)
        {
            if (held != IntPtr.Zero)
            {
                closeDisplay(held);
                held = IntPtr.Zero;
            }
        }
    }
}
