using System.Globalization;
using Brickway.Engine.Randomness;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.UI;
using Brickway.Game.World;
using Brickway.Services.Ads;

namespace Brickway.Game.Autoplay;

/// <summary>
/// Unattended play: a bot's mind steers the player's runner, and every screen, popup and ad takes one of its choices
/// through its real buttons after about a second, drawn from a random source of its own seeded from the game's (the plain or the
/// multiplied reward, retry or skip, revive or give up, an upgrade when affordable). Each race ends in one line
/// (<see cref="RaceLine"/>) once its end screens are done; the session's totals come at quit.
/// </summary>
public sealed class AutoPlayer : Component
{
    /// <summary>Seconds (real time) a screen is looked at before a choice is taken: about a second, drawn each time.</summary>
    public const float MinThinkTime = 0.7f;

    public const float MaxThinkTime = 1.3f;

    /// <summary>Chances, in percent, of the choices that are not the plain way on.</summary>
    public const int UpgradeChance = 50;

    public const int VideoChance = 40;

    public const int OfferChance = 15;

    private int racesDone;
    private readonly List<string> lobbyChoices = new();
    private object? point;
    private float waited;
    private float thinkFor = 1f;
    private Choice choice;
    private RaceLine? race;
    private long goldAfterLast = -1;
    private bool videoOfferTaken;
    private GameData? data;

    /// <summary>Where each finished line (and the session's totals at quit) goes, besides the log.</summary>
    public Action<string>? Report { get; set; }

    /// <summary>A choice an open screen can take.</summary>
    private enum Choice
    {
        None,
        Play,
        Upgrade,
        UpgradeVideo,
        Offer,
        Revive,
        GiveUp,
        Retry,
        Skip,
        Plain,
        Multiplied,
        Primary,
    }

    private GameRandom? random;

    /// <summary>Its own source, seeded from the game's: what it draws never moves the draws of a race, so a race replays without it.</summary>
    private GameRandom Random => random ??= new GameRandom(unchecked((Runtime.Seed * 92821) + 68917));

    protected override void Update()
    {
        GameManager? game = GameManager.Instance;
        if (game is null || !game.GameInited)
        {
            return;
        }

        data = game.Data;
        AttachPilot();
        Track(data);

        object? now = DecisionPoint();
        if (!ReferenceEquals(now, point))
        {
            point = now;
            waited = 0f;
            choice = Choice.None;
            thinkFor = Random.Range(MinThinkTime, MaxThinkTime);
        }

        if (now is null)
        {
            return;
        }

        waited += Runtime.Time.UnscaledDeltaTime;
        if (waited < thinkFor)
        {
            return;
        }

        if (choice == Choice.None)
        {
            choice = Choose(now, data);
        }

        if (Take(now, choice))
        {
            // Still here a second later (a video that did not come, say): it chooses again.
            waited = 0f;
            choice = Choice.None;
        }
    }

    /// <summary>The session's totals: what prefs.json holds now, and the gold the lobby spent since the last line.</summary>
    protected override void OnApplicationQuit()
    {
        if (data is null)
        {
            return;
        }

        // What the lobby spent before a race still running at quit is in that race's line, which is never printed.
        long spent = (goldAfterLast >= 0 ? Math.Max(0, goldAfterLast - data.Money) : 0) + (race?.Spent ?? 0);
        CultureInfo c = CultureInfo.InvariantCulture;

        // The totals are the file's: while saves fail (a full disk) they lag what was played, and the line says so.
        Database.SaveIfBehind();
        GameData saved = Database.LoadSaved() ?? new GameData();
        bool behind = saved.Level != data.Level || saved.Money != data.Money || saved.StartBlock != data.StartBlock;
        Say(string.Create(c, $"session: races={racesDone} level={saved.Level} gold={saved.Money} start_bricks={saved.StartBlock} spent_since_last={spent}") +
            (race is not null ? string.Create(c, $" unfinished=race {race.Number}") : string.Empty) +
            " choices_since_last=" + Pending() +
            (behind ? string.Create(c, $" not_saved=level {data.Level} gold {data.Money} start_bricks {data.StartBlock}") : string.Empty));
    }

    private string Pending()
    {
        List<string> pending = race?.Choices ?? lobbyChoices;
        return pending.Count > 0 ? string.Join(',', pending) : "-";
    }

    /// <summary>The player's runner gets its pilot as soon as it exists.</summary>
    private void AttachPilot()
    {
        Character? player = GamePlayManager.Instance?.charracterPlayer;
        if (player is not null && Alive(player) && player.Pilot is null)
        {
            player.Pilot = new PilotMind(player, Random);
        }
    }

    /// <summary>Opens a race's line when a match starts, notes how it ended, and prints it back in the lobby.</summary>
    private void Track(GameData data)
    {
        if (goldAfterLast < 0)
        {
            goldAfterLast = data.Money;
        }

        GamePlayManager? match = GamePlayManager.Instance;
        if (race is null && Context.isPlaying && match is not null)
        {
            race = new RaceLine
            {
                Number = racesDone + 1,
                Level = data.Level,
                StartBricks = match.charracterPlayer?.BlockCount ?? 0,
                Spent = Math.Max(0, goldAfterLast - data.Money),
                StartTime = match.RaceStartTime,
            };
            race.Choices.AddRange(lobbyChoices);
            lobbyChoices.Clear();
            goldAfterLast = data.Money;
            return;
        }

        if (race is null || match is null)
        {
            return;
        }

        if (!race.Ended && !Context.isPlaying && (Showing(VictoryScreen.Instance) || Showing(DefeatScreen.Instance)))
        {
            race.Winner = match.Winner == TypePlayer.NONE ? -1 : (int)match.Winner;
            race.Seconds = Runtime.Time.Time - race.StartTime;
        }

        if (race.Ended && Showing(MainScreen.Instance) && !Context.isPlaying)
        {
            race.Reward = Math.Max(0, data.Money - goldAfterLast);
            race.GoldAfter = data.Money;
            race.LevelAfter = data.Level;
            race.Replay = Replays.RaceDeck.Of(Runtime).LastFile is { } file ? Path.GetFileName(file) : null;
            goldAfterLast = data.Money;
            racesDone++;
            Say(race.Format());
            race = null;
            videoOfferTaken = false;
        }
    }

    private void Say(string line)
    {
        Runtime.Log.Info("Autoplay " + line);
        Report?.Invoke(line);
    }

    /// <summary>What waits for a choice now, topmost first: an ad, the end screens, a popup that takes keys, the lobby.</summary>
    private object? DecisionPoint()
    {
        if (Runtime.GetService<AdNetwork>()?.CurrentAd is { } ad)
        {
            return ad;
        }

        if (Showing(ContinueScreen.Instance))
        {
            return ContinueScreen.Instance;
        }

        if (Showing(DefeatScreen.Instance))
        {
            return DefeatScreen.Instance;
        }

        if (Showing(VictoryScreen.Instance))
        {
            return VictoryScreen.Instance;
        }

        if (GUIManager.Instance?.GetTopPopup() is { } popup && Showing(popup) && popup.PrimaryButton is not null)
        {
            return popup;
        }

        return Showing(MainScreen.Instance) && !Context.isPlaying ? MainScreen.Instance : null;
    }

    private Choice Choose(object at, GameData data)
    {
        switch (at)
        {
            case ContinueScreen:
                return Roll(VideoChance) ? Choice.Revive : Choice.GiveUp;
            case DefeatScreen:
                return Roll(VideoChance) ? Choice.Skip : Choice.Retry;
            case VictoryScreen:
                return Roll(VideoChance) ? Choice.Multiplied : Choice.Plain;
            case MainScreen lobby:
                if (data.Money >= MainScreen.UpgradePrice(data.StartBlock) && Roll(UpgradeChance))
                {
                    return Choice.Upgrade;
                }

                if (!videoOfferTaken && Roll(OfferChance))
                {
                    videoOfferTaken = true;
                    return lobby.freeGroup?.ActiveSelf == true && Roll(50) ? Choice.UpgradeVideo : Choice.Offer;
                }

                return Choice.Play;
            default:
                return Choice.Primary;
        }
    }

    /// <summary>Presses the choice's button; false while that button cannot be pressed yet (it waits for it).</summary>
    private bool Take(object at, Choice what)
    {
        switch (at)
        {
            case FullScreenAdView ad:
                // A video is watched to its end; an interstitial is closed as soon as it can be.
                return !ad.IsLeaving && ad.CanClose && Press(Runtime.Interface.TopScope?.Primary, null);
            case ContinueScreen c:
                return what == Choice.Revive ? Press(c.btnRevive, "revive") : Press(c.CloseButton, "give-up");
            case DefeatScreen d:
                return what == Choice.Skip ? Press(d.btnSkip, "skip-video") : Press(d.btnRetry, "retry");
            case VictoryScreen v:
                return what == Choice.Multiplied
                    ? Press(v.btnAds, "reward-video-x" + Multiplier(v))
                    : Press(v.btnEnough, "plain-reward");
            case MainScreen lobby:
                return what switch
                {
                    Choice.Upgrade => Press(lobby.upgradeButton, "upgrade"),
                    Choice.UpgradeVideo => Press(lobby.upgradeButton, "upgrade-video"),
                    Choice.Offer => Press(lobby.bonusButton, "+5-video"),
                    _ => Press(lobby.playButton, "play"),
                };
            case UIPanel popup:
                return Press(popup.PrimaryButton, null);
            default:
                return true;
        }
    }

    /// <summary>The needle's zone right now, as the multiplier the video would pay.</summary>
    private static string Multiplier(VictoryScreen v)
    {
        if (v.txtGoldAds is null || v.goldReward <= 0 || !long.TryParse(v.txtGoldAds.Text, out long shown))
        {
            return "?";
        }

        return (shown / v.goldReward).ToString(CultureInfo.InvariantCulture);
    }

    private bool Press(Selectable? button, string? named)
    {
        if (button is not Button b || !b.IsActiveAndEnabled || !b.Interactable || !b.IsInteractableInHierarchy)
        {
            return false;
        }

        if (named is not null)
        {
            (race is not null ? race.Choices : lobbyChoices).Add(named);
        }

        b.Submit();
        return true;
    }

    private bool Roll(int percent) => Random.Range(0, 100) < percent;

    private static bool Showing(UIPanel? panel) => panel is not null && Alive(panel) && panel.Node.ActiveInHierarchy;
}
