using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brickway.Engine.Diagnostics;
using Raylib_cs;

namespace Brickway.Desktop.Window;

/// <summary>
/// The window library's own messages go to the game's log at warning level (its warnings and errors only), never
/// to standard output, where the library prints them by default.
/// </summary>
internal static unsafe class RaylibLog
{
    private static Log? target;

    /// <summary>Routes the library's messages to <paramref name="log"/> (none: they are dropped). Call before the window opens.</summary>
    public static void Install(Log? log)
    {
        target = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning || target is not Log log)
            {
                return;
            }

            string message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            log.Warning("Window library: " + message);
        }
        catch (Exception)
        {
            // Nothing may cross back into native code; a message that cannot be read is one less line.
        }
    }
}
