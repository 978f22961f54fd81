using Brickway.Engine.Hosting;
using Brickway.Engine.Storage;

namespace Brickway.Game.Core.Statics;

/// <summary>
/// The runtime the game's statics (singletons, the saved record, the sound service) work against: the one running on
/// this thread, once the game has been booted on it. Each runtime has its own record and options.
/// </summary>
public static class GameRuntime
{
    public static Runtime Current => Runtime.Current is { } runtime && runtime.State<Booted>().Prefs is not null
        ? runtime
        : throw new InvalidOperationException("The game has not been booted on a runtime.");

    public static bool IsBooted => Runtime.Current?.State<Booted>().Prefs is not null;

    public static PreferenceStore Prefs => Runtime.Current?.State<Booted>().Prefs ?? throw new InvalidOperationException("The game has not been booted on a runtime.");

    public static GameOptions? Options => Runtime.Current?.State<Booted>().Options;

    internal static void Attach(Runtime runtime, PreferenceStore store, GameOptions options)
    {
        Booted booted = runtime.State<Booted>();
        booted.Prefs = store;
        booted.Options = options;
    }

    private sealed class Booted
    {
        public PreferenceStore? Prefs;
        public GameOptions? Options;
    }
}
