using Brickway.Engine.Hosting;
using Brickway.Engine.UI;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.World;
using Brickway.Services;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Daily;

/// <summary>
/// The way through a daily race: from the lobby its map is built and it starts with no start bricks and the day's
/// seed; when it ends for the player (a win, a bot first, a fall) the result is kept in daily.json and shown. It pays no
/// gold, moves no level and shows no ad: the end screens, the continue screen's videos and the first-arrival ads are
/// not part of it.
/// </summary>
public static class DailyRace
{
    /// <summary>The daily races kept for the running game (read once from the data folder).</summary>
    public static DailyRecord Record
    {
        get
        {
            Runtime runtime = GameRuntime.Current;
            Holder holder = runtime.State<Holder>();
            return holder.Record ??= DailyRecord.Load(GameRuntime.Options?.DataDirectory ?? ".", runtime.Log);
        }
    }

    /// <summary>The day's race, by the game's clock (UTC).</summary>
    public static DailyPlan Today()
    {
        IClock? clock = GameRuntime.Current.GetService<IClock>();
        return DailyPlan.Of(DailyPlan.Today(clock?.Now ?? DateTime.UtcNow));
    }

    /// <summary>Whether the race on now is the day's race.</summary>
    public static bool IsOn => GameManager.IfAlive?.Daily is not null;

    /// <summary>Builds the day's map and starts its race once it stands; false while a map is still being built.</summary>
    public static bool Begin()
    {
        if (MapController.Instance is not MapController map || !map.IsBuilt || GamePlayManager.Instance is not GamePlayManager match)
        {
            return false;
        }

        DailyPlan plan = Today();
        void Built()
        {
            map.MapBuilt -= Built;
            Start(match, plan);
        }

        map.MapBuilt += Built;
        GameRuntime.Current.Log.Info($"Daily race {plan.DateText}: level {plan.Level}, step {plan.Diff}.");

        // No ad in the day's race, the banner neither (the lobby brings it back); it goes while the map is built.
        AdManager.Instance?.HideBanner(1);
        map.LoadDailyMap(plan);
        return true;
    }

    /// <summary>The daily race ended for the player: kept, and its result shown.</summary>
    public static void End(bool won, float seconds)
    {
        if (GameManager.IfAlive?.Daily is not DailyPlan plan)
        {
            return;
        }

        Context.isPlaying = false;
        Context.canSpawnBox = false;
        DailyDay day = Record.Add(plan.Date, won, seconds);
        if (won && day.Best == seconds)
        {
            Replays.RaceDeck.Of(GameRuntime.Current).KeepAsDaysBest(plan.DateText);
        }

        GameRuntime.Current.Log.Info($"Daily race {plan.DateText}: {(won ? $"won in {seconds:0.0} s" : "not won")}; {day.Races} today, best {(day.Best is { } b ? $"{b:0.0} s" : "none")}, {Record.Streak(plan.Date)} days in a row.");
        PopupDaily.Show(plan, won, seconds);
    }

    private static void Start(GamePlayManager match, DailyPlan plan)
    {
        // Every draw of the race comes from the day's seed.
        if (!match.StartGamePlay(0, plan.Seed))
        {
            return;
        }

        if (match.Joystick is Canvas stick)
        {
            stick.Enabled = true;
        }

        MainScreen.Instance?.Close();
    }

    private sealed class Holder
    {
        public DailyRecord? Record;
    }
}
