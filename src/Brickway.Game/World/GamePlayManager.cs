using System.Numerics;
using Brickway.Engine.Navigation;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;
using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Content.Levels;
using Brickway.Game.Core;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Daily;

namespace Brickway.Game.World;

/// <summary>
/// The race scene's match control: the runners, the start of a match, its end by victory or defeat with the podium,
/// and the player's fall.
/// </summary>
public sealed class GamePlayManager : Singleton<GamePlayManager>
{
    private static readonly Vector3 FacingCamera = new(0f, 180f, 0f);

    /// <summary>Bridges of the scene; the map's own are in the map controller.</summary>
    public readonly List<BridgeHandrail> listBridge = new();

    /// <summary>Every runner, the player's first; a runner's place here is its start spot.</summary>
    public readonly List<Agent> ListPlayer = new();

    public Character? charracterPlayer;

    /// <summary>How the bots' navigation surface is built from the open scenes.</summary>
    public NavBuildSettings Surface = new();

    /// <summary>The on-screen stick's canvas: on while the race runs.</summary>
    public Canvas? Joystick;

    public CameraController? cameraController;

    /// <summary>The victory firework, placed above the podium at each map build.</summary>
    public SceneNode? objFirework;

    private MapData? Map => MapController.Instance?.mapData;

    /// <summary>The frame after which the last race started.</summary>
    private int startedAfterFrame = -1;

    /// <summary>Who touched the finish first in the last match; none while it runs, or when the player fell out of it.</summary>
    public TypePlayer Winner { get; private set; }

    /// <summary>Game time the last match started at.</summary>
    public float RaceStartTime { get; private set; }

    /// <summary>
    /// The last match is over (won, lost, or left for the lobby): what paused it for a moment (the first-arrival
    /// notice, a revive) must not set it going again.
    /// </summary>
    public bool RaceOver { get; set; } = true;

    /// <summary>Resets runner <paramref name="type"/> and puts it on <paramref name="position"/> of floor <paramref name="platform"/>.</summary>
    public void ResetPlayerPosition(int type, Vector3 position, int platform)
    {
        if (type < 0 || type >= ListPlayer.Count)
        {
            return;
        }

        Agent runner = ListPlayer[type];
        runner.ResetState();
        runner.Platform = platform;
        bool bot = !runner.IsPlayer;
        if (bot)
        {
            if (runner is Bot thinking)
            {
                thinking.Stop();
                thinking.Renew();
            }

            // Off and on again, so its enable handler runs once more.
            runner.Node.SetActive(false);
        }

        runner.Node.KillTweens();
        runner.Node.Position = position;
        runner.Node.SetActive(true);
    }

    /// <summary>
    /// Starts a match with the player carrying <paramref name="countStartBrick"/> bricks, its random source set to
    /// <paramref name="seed"/> when one is given. Nothing starts while the map is being built (its end puts every
    /// runner back on its start spot, mid-race): false then. Asked for inside a frame, the race starts between this
    /// frame and the next, so that a replay can start it at the same place.
    /// </summary>
    public bool StartGamePlay(int countStartBrick, int? seed = null)
    {
        if (MapController.Instance is { IsBuilt: false })
        {
            Runtime.Log.Info("The map is still being built: the race does not start yet.");
            return false;
        }

        Runtime.AtFrameBoundary(() => Begin(countStartBrick, seed));
        return true;
    }

    private void Begin(int countStartBrick, int? seed)
    {
        if (IsDestroyed || MapController.Instance is { IsBuilt: false })
        {
            return;
        }

        // Two starts asked for between the same two frames (two presses at once, say) start one race.
        if (startedAfterFrame == Time.FrameCount)
        {
            Runtime.Log.Info("A race started between these two frames already: the second start is not taken.");
            return;
        }

        startedAfterFrame = Time.FrameCount;

        Replays.RaceDeck.Of(Runtime).RaceStarting(this, countStartBrick, seed);
        if (charracterPlayer is not null)
        {
            charracterPlayer.BlockCount = countStartBrick;
            charracterPlayer.BuildFOV();
            charracterPlayer.UpdateWeaponLength();
            charracterPlayer.Pilot?.StartGame();
        }

        Winner = TypePlayer.NONE;
        RaceOver = false;
        RaceStartTime = Time.Time;
        Context.isPlaying = true;
        cameraController?.SetFollow(true);
        BotController.Instance?.StartGamePlay();
        objFirework?.SetActive(false);
        Context.canSpawnBox = true;
    }

    /// <summary>The player touched the finish first: the level is won and saved, the podium shown.</summary>
    public void OnVictory()
    {
        Replays.RaceDeck.Of(Runtime).RaceEnded(this, Replays.TapeEnd.Won, TypePlayer.Player1);
        AudioAssistant.Shot(TYPE_SOUND.VICTORY);
        Context.canSpawnBox = false;
        Winner = TypePlayer.Player1;
        RaceOver = true;

        if (DailyRace.IsOn)
        {
            // The day's race pays nothing and moves no level: its own result instead of the victory screen.
            DailyRace.End(won: true, Time.Time - RaceStartTime);
        }
        else
        {
            // The screen reads the level just won; the same record is advanced right after.
            Screens.VictoryScreen.Show();
            GameManager game = GameManager.Instance!;
            game.Data.AdvanceLevel();
            Database.SaveData();
        }

        MapData? map = Map;
        if (charracterPlayer is not null && map is not null)
        {
            SceneNode player = charracterPlayer.Node;
            player.TweenPosition(PodiumSpot(map, 0), 1f);
            player.TweenRotation(FacingCamera, 1f);
            charracterPlayer.Anim?.SetTrigger(GameConst.WIN);
            charracterPlayer.BlockCount = 0;
            charracterPlayer.UpdateWeaponLength();
        }

        if (cameraController is not null && map is not null)
        {
            cameraController.SetFollow(false);
            cameraController.FramePodium(PodiumSpots(map), 2f);
        }

        if (map is not null)
        {
            // The bot carrying the most is left out; the next two that are still in the race stand beside the player.
            List<Agent> bots = ByBricks(Bots());
            int placed = 0;
            for (int j = 1; j < bots.Count; j++)
            {
                Agent bot = bots[j];
                if (!bot.Node.ActiveInHierarchy)
                {
                    continue;
                }

                if (placed > 1)
                {
                    break;
                }

                placed += 1;
                StandBeside(bot, map, placed);
            }
        }

        objFirework?.SetActive(true);
    }

    /// <summary>Bot <paramref name="typePlayer"/> touched the finish first: it takes the podium and the camera looks at it.</summary>
    public void OnDefeat(TypePlayer typePlayer)
    {
        Replays.RaceDeck.Of(Runtime).RaceEnded(this, Replays.TapeEnd.Lost, typePlayer);
        AudioAssistant.Shot(TYPE_SOUND.DEFEAT);
        Context.canSpawnBox = false;
        Winner = typePlayer;
        RaceOver = true;
        MapData? map = Map;
        if (map is null)
        {
            return;
        }

        Agent? winner = null;
        foreach (Agent bot in Bots())
        {
            if (bot.typePlayer == typePlayer)
            {
                winner = bot;
                break;
            }
        }

        if (winner is not null)
        {
            StopThinking(winner);
            winner.Node.TweenPosition(PodiumSpot(map, 0), 1f);
            winner.Node.TweenRotation(FacingCamera, 1f);
            winner.Anim?.SetTrigger(GameConst.WIN);
            winner.BlockCount = 0;
            winner.UpdateWeaponLength();
            winner.DisableFOV();
        }

        List<Agent> others = ByBricks(ListPlayer);
        int placed = 0;
        for (int j = 1; j < others.Count; j++)
        {
            Agent runner = others[j];
            if (!runner.Node.ActiveInHierarchy || runner.typePlayer == typePlayer)
            {
                continue;
            }

            if (placed > 1)
            {
                break;
            }

            placed += 1;
            StandBeside(runner, map, placed);
        }

        if (cameraController is not null)
        {
            cameraController.SetFollow(false);
            cameraController.FramePodium(PodiumSpots(map), 1f);
        }

        if (DailyRace.IsOn)
        {
            DailyRace.End(won: false, 0f);
            return;
        }

        Screens.DefeatScreen.Show();
    }

    /// <summary>The player fell off the course: the continue screen offers a revive.</summary>
    public void OnFall()
    {
        AudioAssistant.Shot(TYPE_SOUND.FALLING);

        // The day's race offers no revive (it is a video): a fall ends it for the player.
        if (DailyRace.IsOn)
        {
            RaceOver = true;
            Replays.RaceDeck.Of(Runtime).RaceEnded(this, Replays.TapeEnd.Fell, TypePlayer.NONE);
            DailyRace.End(won: false, 0f);
            return;
        }

        Screens.ContinueScreen.Show();
    }

    /// <summary>Rebuilds the bots' navigation surface from the open scenes.</summary>
    public void BuildNavigation() => Runtime.Navigation.Build(Surface);

    /// <summary>The three podium spots, runners standing on their blocks.</summary>
    private static List<Vector3> PodiumSpots(MapData map)
    {
        var spots = new List<Vector3>(3);
        for (int place = 0; place < 3 && place < map.listPlayerPosWin.Count; place++)
        {
            spots.Add(PodiumSpot(map, place));
        }

        return spots;
    }

    /// <summary>A podium spot with the runner standing on top of its block.</summary>
    private static Vector3 PodiumSpot(MapData map, int place) =>
        map.listPlayerPosWin[place] + new Vector3(0f, EnvironmentBuilder.PodiumHeight(place), 0f);

    /// <summary>
    /// Runners by carried bricks, most first; equal counts keep their order (the sort is stable). Sorted by insertion,
    /// a handful of runners once a race: an ordering of the library's would compile its code for the finish's frame.
    /// </summary>
    private static List<Agent> ByBricks(IEnumerable<Agent> runners)
    {
        var sorted = new List<Agent>(runners);
        for (int i = 1; i < sorted.Count; i++)
        {
            Agent runner = sorted[i];
            int at = i;
            while (at > 0 && sorted[at - 1].BlockCount < runner.BlockCount)
            {
                sorted[at] = sorted[at - 1];
                at--;
            }

            sorted[at] = runner;
        }

        return sorted;
    }

    private static void StandBeside(Agent runner, MapData map, int place)
    {
        StopThinking(runner);
        runner.Node.KillTweens();
        runner.Node.Position = PodiumSpot(map, place);
        runner.Node.TweenRotation(FacingCamera, 0.1f);
        runner.Anim?.SetTrigger(GameConst.LOSE);
        runner.BlockCount = 0;
        runner.UpdateWeaponLength();
        runner.DisableFOV();
    }

    /// <summary>A bot leaving the race for the podium: no state, held by its controller where it is put.</summary>
    private static void StopThinking(Agent runner)
    {
        if (runner is Bot bot)
        {
            bot.SetState(null);
            bot.Stop();
        }
    }

    /// <summary>The roster's bots in its order; the runners other than the player when there is no roster.</summary>
    private IEnumerable<Agent> Bots()
    {
        if (BotController.Instance is { } roster)
        {
            foreach (Bot bot in roster.ListBots)
            {
                yield return bot;
            }

            yield break;
        }

        foreach (Agent runner in ListPlayer)
        {
            if (!runner.IsPlayer)
            {
                yield return runner;
            }
        }
    }
}
