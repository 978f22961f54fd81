namespace Brickway.Game.Core;

/// <summary>The game's own logging. Development builds write to the engine log; release builds write nothing.</summary>
public static class PellDebug
{
    public static void Log(object message) => Write(Engine.LogLevel.Info, message);

    public static void Log(object message, string color) => Write(Engine.LogLevel.Info, message);

    public static void LogWarning(object message) => Write(Engine.LogLevel.Warning, message);

    public static void LogError(object message) => Write(Engine.LogLevel.Error, message);

    [System.Diagnostics.Conditional("DEBUG")]
    private static void Write(Engine.LogLevel level, object message)
    {
        if (GameRuntime.IsBooted)
        {
            GameRuntime.Current.Log.Write(level, message?.ToString() ?? "null");
        }
    }
}
