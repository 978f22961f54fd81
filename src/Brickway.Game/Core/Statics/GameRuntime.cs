using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Storage;

namespace Brickway.Game.Core.Statics;

/// <summary>
/// The runtime the game's statics (singletons, the saved record, the sound service) work against. Set once at boot;
/// cleared with every new runtime so tests and restarts start clean.
/// </summary>
public static class GameRuntime
{
    static GameRuntime() => StaticReset.Register(Reset);

    private static Runtime? current;
    private static PreferenceStore? prefs;

    public static Runtime Current => current ?? throw new InvalidOperationException("The game has not been booted on a runtime.");

    public static bool IsBooted => current is not null;

    public static PreferenceStore Prefs => prefs ?? throw new InvalidOperationException("The game has not been booted on a runtime.");

    public static GameOptions? Options { get; private set; }

    internal static void Attach(Runtime runtime, PreferenceStore store, GameOptions options)
    {
        current = runtime;
        prefs = store;
        Options = options;
    }

    private static void Reset()
    {
        current = null;
        prefs = null;
        Options = null;
    }
}
