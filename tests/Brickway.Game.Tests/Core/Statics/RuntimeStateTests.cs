using System.Reflection;
using System.Runtime.CompilerServices;
using Brickway.Engine.Hosting;
using Brickway.Game.Bots;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Core.Statics;

public class RuntimeStateTests
{
    /// <summary>Statics that are process-wide on purpose, with the reason.</summary>
    private static readonly Dictionary<string, string> ProcessWide = new()
    {
        ["Brickway.Engine.Hosting.Runtime.current"] = "which runtime runs on this thread (one per thread); the state itself lives in that runtime",
        ["Brickway.Engine.Hosting.StateSlots.count"] = "hands out one slot per kind of per-runtime state, the same in every runtime",
        ["Brickway.Engine.SceneGraph.SceneNode.nextInstanceId"] = "instance ids stay unique across runtimes living side by side in one process",
        ["Brickway.Game.Content.Levels.LevelCatalog.levels"] = "the shipped level files, read and checked once per process; nothing changes them while it runs",
        ["Brickway.Game.Content.Levels.BotCurve.rows"] = "the shipped curve of the bots, read and checked once per process with the level files; nothing changes it while it runs",
        ["Brickway.Game.Content.Audio.GameSounds.rendering"] = "the sounds are made once per process and shared by every runtime; they never change once made",
    };

    /// <summary>
    /// The engine and the game keep what a running game holds in its runtime, never in a static field: an assignable
    /// static that is not process-wide on purpose fails here, naming the field (and a stale entry of the list too).
    /// </summary>
    [Fact]
    public void No_assignable_static_of_the_engine_or_the_game_holds_a_runtimes_state()
    {
        var found = new List<string>();
        foreach (Assembly assembly in new[] { typeof(Runtime).Assembly, typeof(BrickwayGame).Assembly })
        {
            foreach (Type type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute), false))
                {
                    continue;
                }

                found.AddRange(type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    .Where(f => !f.IsLiteral && !f.IsInitOnly)
                    .Select(f => $"{type.FullName}.{f.Name}".Replace('+', '.')));
            }
        }

        Assert.Empty(found.Except(ProcessWide.Keys));
        Assert.Empty(ProcessWide.Keys.Except(found));
    }

    /// <summary>
    /// Two games booted in one process, stepped in turn on one thread: each has its own managers, screens and flags,
    /// and what one does shows nowhere in the other.
    /// </summary>
    [Fact]
    public void Two_games_side_by_side_keep_their_own_managers_screens_and_flags()
    {
        using GameHarness first = GameHarness.BootToMap(level: 2);
        GamePlayManager? firstMatch = GamePlayManager.Instance;
        GUIManager? firstInterface = GUIManager.Instance;
        Assert.NotNull(firstMatch);

        using GameHarness second = GameHarness.BootToMap(level: 5);
        Assert.Same(second.Runtime, Runtime.Current);
        Assert.NotSame(firstMatch, GamePlayManager.Instance);
        Assert.NotSame(firstInterface, GUIManager.Instance);
        Assert.False(Context.isPlaying);

        // The first one's race starts; the second one's lobby stays as it was.
        first.Host.Step();
        Assert.True(GamePlayManager.Instance!.StartGamePlay(0));
        first.Host.RunSeconds(1f);
        Assert.True(Context.isPlaying);
        Assert.Same(firstMatch, GamePlayManager.Instance);

        second.Host.Step();
        Assert.False(Context.isPlaying);
        Assert.Equal(5, GameManager.Instance!.Data.Level);
        second.Host.RunSeconds(1f);
        Assert.False(Context.isPlaying);

        first.Host.Step();
        Assert.True(Context.isPlaying);
        Assert.Equal(2, GameManager.Instance!.Data.Level);
    }

    /// <summary>Races run on several threads at once are, each, the race its seed gives when it runs alone.</summary>
    [Fact]
    public void Races_run_at_once_on_several_threads_are_the_races_their_seeds_give_alone()
    {
        RaceSetup[] setups = Enumerable.Range(1, 6).Select(seed => new RaceSetup { Level = 1 + (seed % 4), Seed = seed, RethrowHandlerExceptions = true }).ToArray();
        string[] alone = setups.Select(s => Summary(RaceSimulation.Run(s))).ToArray();

        var together = new string[setups.Length];
        Parallel.For(0, setups.Length, new ParallelOptions { MaxDegreeOfParallelism = setups.Length }, i => together[i] = Summary(RaceSimulation.Run(setups[i])));

        Assert.Equal(alone, together);
    }

    private static string Summary(RaceResult r) =>
        $"{r.Winner} {r.RaceTime:R} {r.KnockDowns} {r.BricksGathered} {r.Drowned} {string.Join(",", r.BridgesByFloor)}";
}
