using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Bots.States;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Bots;

/// <summary>The real race scene on a built map, with its bots; helpers to single one bot out and step the race.</summary>
public sealed class BotRace : IDisposable
{
    private BotRace(GameHarness game)
    {
        Game = game;
        Match = GamePlayManager.Instance!;
        Map = MapController.Instance!;
        Roster = game.Runtime.FindObjectOfType<BotController>()!;
    }


    public GameHarness Game { get; }

    public GamePlayManager Match { get; }

    public MapController Map { get; }

    public BotController Roster { get; }

    public Runtime Runtime => Game.Runtime;

    public Character Player => Match.charracterPlayer!;

    /// <summary>The middle bridge of the bottom floor (x = 0, 14 steps); its foot is at z = 16.</summary>
    public BridgeHandrail MiddleBridge => Map.dicBridgeHandrail[0][1];

    public static BotRace OnLevel(int level = 1, int diff = 0) => new(GameHarness.BootToMap(level, diff));

    /// <summary>The bot of colour slot 2–6.</summary>
    public Bot Bot(int slot) => Roster.ListBots.First(b => (int)b.typePlayer == slot);

    /// <summary>Starts the match as the play button does; the bots start wandering.</summary>
    public void Start()
    {
        Match.StartGamePlay(0);
        Step();
    }

    /// <summary>
    /// Starts the match with only bot <paramref name="slot"/> in it (the other bots leave the course), standing at
    /// <paramref name="feet"/> on <paramref name="floor"/>, facing +z, held still by controller.
    /// </summary>
    public Bot StartAlone(int slot, Vector3 feet, int floor = 0)
    {
        Start();
        foreach (Bot other in Roster.ListBots)
        {
            if (other.typePlayer != (TypePlayer)slot)
            {
                other.Node.SetActive(false);
            }
        }

        // The player's runner stays, off in the back corner, out of reach of where the tests put the bot.
        Place(Player, new Vector3(-7.5f, 0f, 1.5f));
        Bot bot = Bot(slot);
        bot.SetState(new HoldState(bot));
        Place(bot, feet, floor);
        Step();
        return bot;
    }

    /// <summary>Runs the race on past its start's grace, in which no bot swings, the bots where they stand.</summary>
    public void PastStartGrace(Bot bot)
    {
        Vector3 at = bot.Node.Position;
        Seconds(Brickway.Game.Bots.Bot.StartGrace);
        Place(bot, at, bot.Platform);
        Step();
    }

    public static void Place(Agent runner, Vector3 feet, int floor = 0)
    {
        runner.Node.Position = feet;
        runner.Node.Rotation = Quaternion.Identity;
        runner.Platform = floor;
    }

    /// <summary>A loose brick lying at <paramref name="at"/> on <paramref name="floor"/>, still a trigger for half a second.</summary>
    public Brick DropBrick(Vector3 at, int floor = 0)
    {
        Brick brick = Runtime.Pool.Spawn<Brick>(Map.brickTemplate, at, Quaternion.Identity);
        brick.rigid!.Velocity = Vector3.Zero;
        brick.Init(floor);
        if (!Map.dicBrickInMap.TryGetValue(floor, out List<Brick>? list))
        {
            list = new List<Brick>();
            Map.dicBrickInMap[floor] = list;
        }

        list.Add(brick);
        return brick;
    }

    public void Step(int frames = 1) => Game.Host.RunFrames(frames);

    public void Seconds(float seconds) => Game.Host.RunSeconds(seconds);

    public bool RunUntil(Func<bool> condition, float seconds) => Game.Host.RunUntil(condition, seconds);

    public void Dispose()
    {
        Context.isPlaying = false;
        Game.Dispose();
    }

    /// <summary>Stands still by controller, touching what it stands on every frame, so the step rule keeps its floor flags up to date.</summary>
    public sealed class HoldState : State
    {
        public HoldState(Bot owner)
            : base(owner)
        {
        }

        public override void OnStateEnter() => owner.Stop();

        public override void OnStateExit() => owner.Renew();

        public override void Tick() => owner.controller!.SimpleMove(Vector3.Zero);
    }
}
