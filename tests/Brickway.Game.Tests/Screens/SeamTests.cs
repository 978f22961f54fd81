/*
 * Plays the booted game through the joints between screens and checks what is running, shown or
 * focused on the far side. Four tests begin with RaceByEnter, which leaves a race under way from
 * the lobby, and two of those go on through DefeatByBot to the retry button; the other two use a
 * Race fixture. Progress is read from shared state such as Context.isPlaying and the screens'
 * Instance, so each test makes its own game and disposes it. Simulated time passes only when a
 * test steps or runs the host or the race, which lets a press be placed on an exact frame.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;
using Brickway.Game.Agents;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.Tests.Agents;
using Brickway.Game.UI;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Screens;

/// <summary>Where one screen hands over to the next, where game time stops, and where keys land in between.</summary>
public sealed class SeamTests
{
    /// <summary>The lobby's PLAY pressed by Enter on a built level-1 map, the bots thinking as in a real race.</summary>
    private static GameHarness RaceByEnter()
    {
        GameHarness game = GameHarness.BootToMap();
        // An active lobby is not enough: the wait also asks that PLAY can be used through its
        // whole parent chain, and gives up after 3 s.
        Assert.True(game.Host.RunUntil(() => MainScreen.Instance is { } l && l.Node.ActiveSelf && l.playButton!.IsInteractableInHierarchy, 3f));
        game.Host.RunSeconds(0.5f);
        game.Press(Key.Enter);
        Assert.True(Context.isPlaying, "Enter in the lobby started no race");
        return game;
    }

    /// <summary>A bot reaches the finish first (as its touch ends a race) and the retry button becomes usable.</summary>
    private static void DefeatByBot(GameHarness game)
    {
        game.Host.RunSeconds(1f);
        // Cleared by hand because no runner really touches the finish here; the race has to be
        // stopped before the defeat is reported.
        Context.isPlaying = false;
        GamePlayManager.Instance!.OnDefeat(TypePlayer.Player3);
        Assert.True(DefeatScreen.Instance is { } d && d.Node.ActiveSelf, "no defeat screen");
        game.Host.RunSeconds(2.2f);
    }

    /// <summary>The least any bot on its feet travelled over <paramref name="seconds"/> (a bot knocked down meanwhile is not counted).</summary>
    private static float BotsLeastTravel(GameHarness game, float seconds)
    {
        List<Agent> runners = GamePlayManager.Instance!.ListPlayer;
        Vector3[] from = runners.Select(r => r.Node.Position).ToArray();
        int[] knocks = runners.Select(r => r.KnockDowns).ToArray();
        game.Host.RunSeconds(seconds);
        // Starting at 1 leaves out the runner at index 0, so a list of four compares 1, 2 and 3.
        // Distance is measured straight from start to end, so a bot that runs out and back counts
        // as having hardly moved. If every bot was knocked down meanwhile, Min has nothing to
        // compare and throws, which fails the test instead of passing it unseen.
        return Enumerable.Range(1, runners.Count - 1).Where(i => runners[i].KnockDowns == knocks[i]).Min(i => Vector3.Distance(from[i], runners[i].Node.Position));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(12)]
    public void Enter_pressed_twice_on_retry_never_starts_a_race_on_a_map_still_being_built(int framesApart)
    {
        using GameHarness game = RaceByEnter();
        DefeatByBot(game);
        bool built = false;
        bool racedOnTheBuild = false;
        // Subscribed only after the first map stands, so the flag can be set by the rebuild alone.
        MapController.Instance!.MapBuilt += () => built = true;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                game.Host.Step();
                // Checked after every single frame and latched with |=, so a race that starts too
                // early and stops again is still remembered.
                racedOnTheBuild |= Context.isPlaying && !built;
            }
        }

        // RETRY by Enter, then Enter and the pad's south button again before the map stands.
        game.Host.Input.KeyDown(Key.Enter);
        Frames(1);
        game.Host.Input.KeyUp(Key.Enter);
        // With framesApart at 1, 4 and 12, the second press comes 2, 5 and 13 frames after the
        // first release, which tries different moments of the rebuild.
        Frames(1 + framesApart);
        game.Host.Input.KeyDown(Key.Enter);
        Frames(1);
        game.Host.Input.KeyUp(Key.Enter);
        game.Host.Input.Enqueue(s => s.SetPadButton(PadButton.South, true));
        Frames(1);
        game.Host.Input.Enqueue(s => s.SetPadButton(PadButton.South, false));
        // The condition also updates the latch, so the frames run inside this wait are watched
        // like those of Frames.
        Assert.True(game.Host.RunUntil(() => { racedOnTheBuild |= Context.isPlaying && !built; return built; }, 5f), "the map was not rebuilt");
        Assert.False(racedOnTheBuild, "a race started on the map being built, and the build reset its runners");
        game.Host.RunSeconds(0.5f);

        // The retried race starts from the lobby once the map stands, bots and all.
        if (!Context.isPlaying)
        {
            // Reached only when no race is running yet. A race already running is accepted too,
            // since the check above has shown that none ran before the map was built.
            Assert.True(MainScreen.Instance!.Node.ActiveSelf);
            game.Press(Key.Enter);
            Assert.True(Context.isPlaying, "the lobby's PLAY did not start the retried race");
        }

        Assert.True(BotsLeastTravel(game, 3f) > 1f, "a bot stood still for 3 s of the retried race");
    }

    [Fact]
    public void Every_return_to_the_lobby_shows_it_once()
    {
        using GameHarness game = RaceByEnter();
        DefeatByBot(game);
        int appearances = 0;
        // The event stands for one showing of the lobby. Listening starts after the first lobby
        // has been and gone, so only the return is counted.
        EventGlobalManager.Instance!.OnChangeName.AddListener(() => appearances++);

        DefeatScreen.Instance!.btnRetry!.Submit();
        game.RunUntilMapBuilt();
        // The extra second gives a late second showing time to happen; checking as soon as the map
        // is built could miss it.
        game.Host.RunSeconds(1f);
        Assert.Equal(1, appearances);
        Assert.True(MainScreen.Instance!.Node.ActiveSelf);
        Assert.False(DefeatScreen.Instance.Node.ActiveSelf);
    }

    [Fact]
    public void Settings_opened_from_the_pause_shows_itself_and_leaves_the_pause_working_when_closed()
    {
        using GameHarness game = RaceByEnter();
        game.Host.RunSeconds(0.5f);
        game.Press(Key.Escape);
        Assert.True(PopupPause.IsPaused);
        game.Host.RunSeconds(0.5f);

        PopupPause.Instance!.btnSettings!.Submit();
        game.Host.RunSeconds(0.5f);
        PopupSetting settings = PopupSetting.Instance!;
        // Full alpha and full scale after half a second show that the popup's opening ran to its
        // end although the game is paused.
        Assert.Equal(1f, settings.RootGraphic!.Alpha, 2);
        Assert.Equal(1f, settings.Root!.Node.LocalScale.X, 2);

        settings.CloseButton!.Submit();
        game.Host.RunSeconds(0.8f);
        Assert.False(settings.Node.ActiveSelf, "the settings popup stayed up, invisible, after it closed");
        // The focus must be back on the pause popup's own scope, or the Escape pressed next would
        // not be answered by it.
        Assert.Same(PopupPause.Instance.GetComponent<FocusScope>(), game.Runtime.Interface.TopScope);

        game.Press(Key.Escape);
        Assert.False(PopupPause.IsPaused, "Esc no longer resumes after the settings popup");
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_gold_count_runs_on_real_time_and_the_world_tweens_made_after_it_stay_on_game_time()
    {
        using Race race = Race.OnLevel1();
        UIText label = MainScreen.Instance!.goldLb!;
        SceneNode thing = race.Map.Node.CreateChild("Probe");

        // Game time is stopped before either tween is made, so whatever moves in the next second
        // runs on real time.
        race.Runtime.Time.TimeScale = 0f;
        Utils.ChangeText(label, 0, 500, 0.5f);
        // Made after the gold count on purpose: if the count's real-time setting leaked into later
        // tweens, this one would have moved by the time it is checked.
        Tween move = thing.TweenPosition(new Vector3(10f, 0f, 0f), 1f);
        race.Seconds(1f);
        Assert.Equal("500", label.Text);
        Assert.False(move.IsUnscaled);
        Assert.Equal(Vector3.Zero, thing.LocalPosition);

        race.Runtime.Time.TimeScale = 1f;
        // Slightly more than the tween's 1 s, so it has certainly ended once game time flows
        // again.
        race.Seconds(1.1f);
        Assert.Equal(10f, thing.Position.X, 3);
    }

    [Fact]
    public void A_revive_or_a_notice_that_ends_after_the_race_was_left_sets_no_race_going_in_the_lobby()
    {
        using GameHarness game = RaceByEnter();
        Character player = GamePlayManager.Instance!.charracterPlayer!;
        game.Host.RunSeconds(1f);

        // The revive's second and the first-arrival notice's pause both end after the map is rebuilt for the lobby.
        Context.isPlaying = false;
        player.OnRevive();
        PopupQualified.Show(false);
        MapController.Instance!.LoadMapByLevel();
        MainScreen.Show();
        game.RunUntilMapBuilt();
        // The wait has to outlast both delayed endings, or the flag would be read before they
        // could set it wrongly.
        game.Host.RunSeconds(2f);
        Assert.False(Context.isPlaying, "a race is running in the lobby, its bots never started");
        Assert.True(MainScreen.Instance!.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(3, "Map 2")]
    [InlineData(13, "Map 1")]
    public void The_after_card_of_the_end_screens_shows_the_next_maps_plan_not_a_lock(int level, string after)
    {
        using Race race = Race.At(level, 0);
        race.Start();
        Context.isPlaying = false;
        DefeatScreen defeat = DefeatScreen.Show()!;
        race.Step(2);
        Assert.Equal(after, defeat.txtMapAfter!.Text);
        Assert.NotNull(defeat.imgMapAfter!.Sprite);
        // A map lasts three levels, so level + 3 always falls on the following map: 3 leads to 6
        // on Map 2, and 13 leads to 16, which wraps round to Map 1.
        Assert.Same(Brickway.Game.Content.MapPlan.Of(GameManagerLevel(level + 3)), defeat.imgMapAfter.Sprite);
        // Only a visible lock counts; a hidden child of that name is allowed.
        Assert.DoesNotContain(defeat.imgMapAfter.Node.Children, c => c.ActiveInHierarchy && c.Name == "Lock");
    }

    private static Brickway.Game.Content.Levels.LevelFile GameManagerLevel(int level) => MapController.Instance!.mapDataManager.GetMapByLevel(level);
}
