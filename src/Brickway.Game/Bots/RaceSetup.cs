using Brickway.Engine.Diagnostics;
using Brickway.Game.World;

namespace Brickway.Game.Bots;

/// <summary>One simulated race: which level, at which difficulty step, with which seed, stepped how finely.</summary>
public sealed record RaceSetup
{
    public const float DefaultFrameDuration = 1f / 60f;

    /// <summary>Game seconds after which a race nobody has finished is given up.</summary>
    public const float DefaultTimeLimit = 600f;

    public int Level { get; init; } = 1;

    /// <summary>Difficulty step 0–2: how many boxes stand, and whether the moving pillars are out.</summary>
    public int Diff { get; init; }

    public int Seed { get; init; }

    /// <summary>Who runs the player's runner.</summary>
    public PlayerPilot Pilot { get; init; }

    public float FrameDuration { get; init; } = DefaultFrameDuration;

    public float TimeLimit { get; init; } = DefaultTimeLimit;

    /// <summary>A failing handler stops the race with its exception instead of being logged and switched off.</summary>
    public bool RethrowHandlerExceptions { get; init; }

    /// <summary>
    /// Also poses the figures and lays out the interface, as a window would show them. Off by default: nothing draws
    /// a simulated race, and neither feeds the rules.
    /// </summary>
    public bool Watched { get; init; }

    /// <summary>Called after every frame of the race, from its start to its end: a watcher of what happens in it.</summary>
    public Action<GamePlayManager>? EachFrame { get; init; }

    /// <summary>Where the race's log goes, if anywhere.</summary>
    public ILogSink? Log { get; init; }

    /// <summary>The difficulty step a level is played at when the levels are taken in turn from the first.</summary>
    public static int DiffOfLevel(int level) => (Math.Max(1, level) - 1) % 3;
}
