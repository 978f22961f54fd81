/*
 * Sends the game's messages to the engine log through Write, which drops them until the runtime
 * has booted, so logging during early start-up is harmless but leaves no trace.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Core.Helpers;

/// <summary>The game's own logging. Development builds write to the engine log; release builds write nothing.</summary>
public static class PellDebug
{
    public static void Log(object message) => Write(LogLevel.Info, message);

    public static void Log(object message, string color) => Write(LogLevel.Info, message);

    public static void LogWarning(object message) => Write(LogLevel.Warning, message);

    public static void LogError(object message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Without DEBUG the calls to Write vanish, but callers of the public methods still build their
    /// message.
    /// </summary>
    [System.Diagnostics.Conditional("DEBUG")]
    private static void Write(LogLevel level, object message)
    {
        if (GameRuntime.IsBooted)
        {
            GameRuntime.Current.Log.Write(level, message?.ToString() ?? "null");
        }
    }
}
