using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Input;
using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Bots.States;
using Brickway.Game.Core.Statics;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Agents;

/// <summary>The real race scene on a built level-1 map, with helpers to place runners and work the stick.</summary>
public sealed class Race : IDisposable
{
    /// <summary>Where a touch of the play area goes down (the middle of the 540×960 window).</summary>
    public static readonly Vector2 TouchPoint = new(270f, 600f);

    private Race(GameHarness game)
    {
        Game = game;
        Match = GamePlayManager.Instance!;
        Map = MapController.Instance!;
        Player = Match.charracterPlayer!;
    }

    public GameHarness Game { get; }

    public GamePlayManager Match { get; }

    public MapController Map { get; }

    public Character Player { get; }

    public Runtime Runtime => Game.Runtime;

    /// <summary>The middle bridge from the bottom floor (x = 0); its foot is at z = 16.</summary>
    public BridgeHandrail MiddleBridge => Map.dicBridgeHandrail[0][1];

    public static Race OnLevel1() => At(1, 0);

    public static Race At(int level, int diff) => new(GameHarness.BootToMap(level, diff));

    /// <summary>The bot of colour slot 2–6.</summary>
    public Agent Bot(int slot) => Match.ListPlayer[slot - 1];

    /// <summary>Starts the match as the play button does, with <paramref name="bricks"/> in the player's hand.</summary>
    public void Start(int bricks = 0)
    {
        Match.StartGamePlay(bricks);
        Match.Joystick!.Enabled = true;

        // The bots' thinking is not under test here: the roster rests and the bots stand by controller, plain runners.
        BotController roster = BotController.Instance!;
        roster.Enabled = false;
        foreach (Bot bot in roster.ListBots)
        {
            bot.SetState(new IdleState(bot));
        }

        Step();
    }

    /// <summary>Takes every box off a floor, so nothing stands in the way.</summary>
    public void ClearBoxes(int floor)
    {
        foreach (SlotBox slot in Map.listSlotBox[floor])
        {
            slot.DespawnBox();
            slot.isContainBox = false;
        }
    }

    /// <summary>Puts a runner at <paramref name="feet"/> on <paramref name="floor"/>, facing +z.</summary>
    public void Place(Agent runner, Vector3 feet, int floor = 0)
    {
        runner.Node.Position = feet;
        runner.Node.Rotation = Quaternion.Identity;
        runner.Platform = floor;
    }

    public void Step(int frames = 1) => Game.Host.RunFrames(frames);

    public void Seconds(float seconds) => Game.Host.RunSeconds(seconds);

    public void KeyDown(Key key) => Game.Host.Input.KeyDown(key);

    public void KeyUp(Key key) => Game.Host.Input.KeyUp(key);

    /// <summary>Touches the play area and lifts the finger again without moving, one frame apart.</summary>
    public void Tap()
    {
        Game.Host.Input.PointerDown(TouchPoint);
        Step();
        Game.Host.Input.PointerUp(TouchPoint);
        Step();
    }

    public void PointerDown(Vector2 at) => Game.Host.Input.PointerDown(at);

    public void PointerMove(Vector2 to) => Game.Host.Input.PointerMove(to);

    public void PointerUp(Vector2 at) => Game.Host.Input.PointerUp(at);

    /// <summary>Steps until the player's swing has landed or <paramref name="seconds"/> pass; true when one landed.</summary>
    public bool SwingLands(float seconds = 1f)
    {
        bool swung = false;
        return Game.Host.RunUntil(
            () =>
            {
                swung |= Player.isAttacking;
                return swung && !Player.isAttacking;
            },
            seconds);
    }

    public int LooseBricks(int floor) => Map.dicBrickInMap.TryGetValue(floor, out List<Brick>? list) ? list.Count : 0;

    /// <summary>Stack pieces shown in a runner's hand, the two fixed ones included.</summary>
    public static int ShownPieces(Agent runner)
    {
        int shown = 0;
        for (int i = 0; i < runner.tfHand!.ChildCount; i++)
        {
            shown += runner.tfHand.GetChild(i).ActiveSelf ? 1 : 0;
        }

        return shown;
    }

    public void Dispose()
    {
        Context.isPlaying = false;
        Game.Dispose();
    }
}
