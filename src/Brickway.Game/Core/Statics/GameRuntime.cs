using Brickway.Engine.Hosting;
using Brickway.Engine.Storage;
using Brickway.Game.Core.Settings;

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

    /// <summary>The player's own settings (keys, interface scale, reduced motion) of the running game.</summary>
    public static PlayerSettings? Settings => Runtime.Current?.State<Booted>().Settings;

    internal static void Attach(Runtime runtime, PreferenceStore store, GameOptions options, PlayerSettings settings)
    {
        Booted booted = runtime.State<Booted>();
        booted.Prefs = store;
        booted.Options = options;
        booted.Settings = settings;
    }

    private sealed class Booted
    {
        public PreferenceStore? Prefs;
        public GameOptions? Options;
        public PlayerSettings? Settings;
    }
}
