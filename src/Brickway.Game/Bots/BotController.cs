using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Bots;

/// <summary>The roster: starts every bot when a race starts and lets each active one think once per frame while it runs.</summary>
public sealed class BotController : Component
{
    /// <summary>The roster of the race scene.</summary>
    public static BotController? Instance
    {
        get => PerRuntime<BotController>.Value;
        private set => PerRuntime<BotController>.Value = value;
    }

    /// <summary>Every bot of the level, in a fixed order: a later bot sees what the earlier ones did this frame.</summary>
    public readonly List<Bot> ListBots = new();

    /// <summary>Every bot back in the race (those that fell off last time too), each with a new personality.</summary>
    public void StartGamePlay()
    {
        for (int i = 0; i < ListBots.Count; i++)
        {
            Bot bot = ListBots[i];
            bot.Node.SetActive(true);
            bot.StartGame();
        }
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void Update()
    {
        // Nobody thinks or moves while game time stands still (a pause, a full-screen ad): even a move of nothing
        // would push a bot out of whatever it leans on.
        if (!Context.isPlaying || Time.DeltaTime <= 0f)
        {
            return;
        }

        // A bot reaching the finish ends the race for the bots after it in the list too.
        for (int i = 0; i < ListBots.Count && Context.isPlaying; i++)
        {
            Bot bot = ListBots[i];
            if (Alive(bot) && bot.Node.ActiveInHierarchy)
            {
                bot.OnUpdate();
            }
        }
    }
}
