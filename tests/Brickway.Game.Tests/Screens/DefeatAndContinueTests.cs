/*
 * Drops the runner off the course and follows what comes next: the continue screen with its
 * countdown ring, the revive video, a pause over the countdown, and the defeat screen with its
 * retry and rewarded skip. Tests without ads use a Race and the Fall helper; those that play a
 * video use an AdGame and move the runner themselves. Time passes only as the host is run, so the
 * waits in a test add up, and each one is chosen to land just before or after a moment of the
 * countdown. Screens are reached through static instances, which may be null until the screen is
 * first shown.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.Tests.Ads;
using Brickway.Game.Tests.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Screens;

public sealed class DefeatAndContinueTests
{
    [Fact]
    public void A_fallen_player_who_does_nothing_sees_no_thanks_after_2_seconds_and_the_defeat_screen_after_5()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        Fall(race);
        ContinueScreen offer = ContinueScreen.Instance!;
        Assert.True(offer.Node.ActiveSelf);
        // 1.9 s and then 0.2 s bracket the two-second mark: the button is still hidden at 1.9 s
        // and has to be there at 2.1 s.
        race.Game.Host.RunSeconds(1.9f);
        Assert.False(offer.btnNoThanks!.ActiveSelf);
        race.Game.Host.RunSeconds(0.2f);
        Assert.True(offer.btnNoThanks.ActiveSelf);
        Assert.True(Context.canSpawnBox);
        // The waits now add up to 4.6 s since the fall, and RunUntil allows one second more, so
        // the defeat screen has to be up by about 5.6 s.
        race.Game.Host.RunSeconds(2.5f);
        Assert.True(race.Game.Host.RunUntil(() => DefeatScreen.Instance is { } d && d.Node.ActiveSelf, 1f));
        Assert.False(Context.canSpawnBox);
    }

    [Fact]
    public void A_revive_watched_to_its_end_puts_the_runner_back_and_the_countdown_never_ends_the_race()
    {
        using AdGame ad = AdGame.Boot(fill: 1);
        ad.RunUntilLobbyWithVideo();
        GamePlayManager match = GamePlayManager.Instance!;
        match.StartGamePlay(0);
        ad.Game.Host.RunFrames(2);
        // The same point off the course that Fall uses, set on the node directly because this test
        // holds an AdGame and not a Race.
        match.charracterPlayer!.Node.Position = new Vector3(-12f, 0f, 8f);
        ad.RunUntil(() => ContinueScreen.Instance is { } c && c.Node.ActiveSelf, "no continue screen");

        ContinueScreen.Instance!.btnRevive!.Submit();
        // 5.5 s takes the video past its end, so the Enter that follows closes a watched ad and
        // not a skipped one.
        ad.Game.Host.RunSeconds(5.5f);
        ad.Press(Key.Enter);
        Assert.False(ContinueScreen.Instance.Node.ActiveSelf);
        ad.Game.Host.RunSeconds(1.2f);
        Assert.True(Context.isPlaying);
        // With the 1.2 s above this makes 7.2 s since the video closed, longer than the whole
        // five-second countdown, so a ring still running behind the revived race would have
        // brought the defeat screen.
        ad.Game.Host.RunSeconds(6f);
        Assert.False(DefeatScreen.Instance is { } d && d.Node.ActiveSelf);
    }

    [Fact]
    public void Esc_on_the_continue_screen_pauses_the_countdown_resume_goes_on_with_it_and_the_pads_east_button_declines()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        Fall(race);
        ContinueScreen offer = ContinueScreen.Instance!;
        race.Game.Host.RunSeconds(2.1f);
        Assert.True(offer.btnNoThanks!.ActiveSelf);

        race.Game.Press(Key.Escape);
        Assert.True(PopupPause.IsPaused);
        float ring = offer.imgBtn!.FillAmount;
        // 2.1 s of the countdown are spent and about 2.9 s are left. Four seconds under the pause
        // would use that up if the ring ran on real time.
        race.Game.Host.RunSeconds(4f);
        Assert.Equal(ring, offer.imgBtn.FillAmount, 4);
        Assert.True(offer.Node.ActiveSelf);
        Assert.False(DefeatScreen.Instance is { } early && early.Node.ActiveSelf);

        // RESUME (Esc on the pause) goes back to the countdown, which runs on from where it stood.
        race.Game.Press(Key.Escape);
        Assert.False(PopupPause.IsPaused);
        race.Game.Host.RunSeconds(0.5f);
        Assert.True(offer.imgBtn.FillAmount < ring);
        Assert.False(DefeatScreen.Instance is { } stillNot && stillNot.Node.ActiveSelf);

        // Only about 2.6 s of the countdown have run, so a defeat screen here comes from the
        // button and not from the ring running out.
        race.Game.Press(PadButton.East);
        Assert.True(DefeatScreen.Instance is { } d && d.Node.ActiveSelf);
    }

    [Fact]
    public void Quitting_to_the_lobby_from_a_paused_countdown_leaves_the_lobby_up_and_no_defeat_after_it()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        Fall(race);
        race.Game.Host.RunSeconds(0.5f);
        race.Game.Press(Key.Escape);
        Assert.True(PopupPause.IsPaused);
        PopupPause.Instance!.btnLobby!.Submit();
        race.Game.RunUntilMapBuilt();
        // A whole countdown and a second more: one that outlived the quit would have ended by now
        // and put the defeat screen over the lobby.
        race.Game.Host.RunSeconds(ContinueScreen.Countdown + 1f);
        Assert.True(MainScreen.Instance!.Node.ActiveSelf);
        Assert.False(DefeatScreen.Instance is { } d && d.Node.ActiveSelf);
    }

    [Fact]
    public void The_ring_stands_still_behind_the_revive_video_and_runs_on_after_a_skip_that_revives_nobody()
    {
        using AdGame ad = AdGame.Boot(fill: 1);
        ad.RunUntilLobbyWithVideo();

        // Even with real time as every tween's default, the ring waits for the video.
        ad.Game.Runtime.Tweens.DefaultUnscaled = true;
        GamePlayManager match = GamePlayManager.Instance!;
        match.StartGamePlay(0);
        ad.Game.Host.RunFrames(2);
        match.charracterPlayer!.Node.Position = new Vector3(-12f, 0f, 8f);
        ad.RunUntil(() => ContinueScreen.Instance is { } c && c.Node.ActiveSelf, "no continue screen");
        ContinueScreen offer = ContinueScreen.Instance!;
        ad.Game.Host.RunSeconds(1f);

        offer.btnRevive!.Submit();
        float ring = offer.imgBtn!.FillAmount;
        // One second went by before the video, so 4.5 s is more than the ring had left. If it ran
        // behind the ad, the defeat screen would already be up.
        ad.Game.Host.RunSeconds(4.5f);
        Assert.Equal(ring, offer.imgBtn.FillAmount, 3);
        Assert.False(DefeatScreen.Instance is { } early && early.Node.ActiveSelf);

        ad.Press(Key.Escape);
        ad.RunUntil(() => DefeatScreen.Instance is { } d && d.Node.ActiveSelf, "the ring did not run on to the defeat screen");
        // Leaves time for a late revive to show itself; the race must still be over afterwards.
        ad.Game.Host.RunSeconds(1.5f);
        Assert.False(Context.isPlaying);
    }

    [Fact]
    public void Retry_waits_2_seconds_then_rebuilds_the_same_level_saves_nothing_and_shows_the_lobby()
    {
        using Race race = Race.At(4, 0);
        race.Start();
        Fall(race);
        // Called directly, since the button itself stays hidden for the first two seconds.
        ContinueScreen.Instance!.OnClickNoThanks();
        DefeatScreen defeat = DefeatScreen.Instance!;
        Assert.Equal("Level 4", defeat.txtLevel!.Text);
        Assert.Equal("Map 2", defeat.txtMapBefore!.Text);
        // Read once the defeat screen is up, so the comparison below covers just what the retry
        // writes.
        string stored = race.Game.StoredGameData();
        Assert.False(defeat.btnRetry!.Interactable);
        race.Game.Host.RunSeconds(2.1f);
        Assert.True(defeat.btnRetry.Interactable);

        defeat.btnRetry.Submit();
        race.Game.RunUntilMapBuilt();
        Assert.Equal((4, 0), (GameManager.Instance!.Data.Level, GameManager.Instance.Data.Diff));
        Assert.Equal(stored, race.Game.StoredGameData());
        Assert.True(MainScreen.Instance!.Node.ActiveSelf);
        Assert.Equal("Level 4", MainScreen.Instance.currentLevel!.Text);
    }

    /// <summary>
    /// Level goes up by one in both cases, while Diff steps on and wraps after 2: 2 becomes 0, and
    /// 0 becomes 1. The pips lit are the new Diff plus one, so Diff 0 lights one and Diff 1 lights
    /// two.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 4, 0, new[] { true, false, false })]
    [InlineData(1, 0, 2, 1, new[] { true, true, false })]
    public void The_rewarded_skip_advances_the_level_lights_the_pips_and_builds_the_next_map(int level, int diff, int nextLevel, int nextDiff, bool[] pips)
    {
        using Race race = Race.At(level, diff);
        race.Start();
        // Ends the race by hand and opens the defeat screen without a fall or a countdown, then
        // hands it the reward directly, so no video has to be loaded.
        Context.isPlaying = false;
        DefeatScreen defeat = DefeatScreen.Show()!;
        defeat.OnCompleteAds(1);
        GameData data = GameManager.Instance!.Data;
        Assert.Equal((nextLevel, nextDiff), (data.Level, data.Diff));
        Assert.Contains($"\"Level\":{nextLevel}", race.Game.StoredGameData());
        Assert.Equal("Level " + nextLevel, defeat.txtLevel!.Text);
        Assert.Equal(pips, defeat.objLevel.Select(p => p.ActiveSelf));
        Assert.False(defeat.btnRetry!.Interactable);
        Assert.False(defeat.btnSkip!.Interactable);

        // A second reward (a second video before the map comes) skips nothing more.
        defeat.OnCompleteAds(1);
        Assert.Equal((nextLevel, nextDiff), (data.Level, data.Diff));
        race.Game.Host.RunSeconds(1.6f);
        race.Game.RunUntilMapBuilt();
        Assert.Equal("Level " + nextLevel, MainScreen.Instance!.currentLevel!.Text);
    }

    /// <summary>
    /// Needs a started race. It returns as soon as the continue screen is active, with the
    /// countdown barely begun, so callers can count their seconds from here.
    /// </summary>
    private static void Fall(Race race)
    {
        race.Place(race.Player, new Vector3(-12f, 0f, 8f));
        Assert.True(race.Game.Host.RunUntil(() => ContinueScreen.Instance is { } c && c.Node.ActiveSelf, 3f), "the fall showed no continue screen");
    }
}
