/*
 * Checks when the two popups come and go and what they do to the race. The tests move the runner
 * or hold keys, run the host for measured times, and read Context.isPlaying for the state of the
 * race.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Game.Agents;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens.Popups;
using Brickway.Game.Tests.Agents;
using Brickway.Game.UI;

namespace Brickway.Game.Tests.Screens;

/// <summary>The two popups of a running race: the qualification notice and the idle hint.</summary>
public sealed class RacePopupTests
{
    [Fact]
    public void Reaching_the_middle_floor_pauses_the_race_for_one_and_a_half_seconds_under_the_notice_with_ads_allowed()
    {
        using Race race = Race.OnLevel1();
        race.Start(20);
        // Puts the runner just short of the middle floor, and holding W carries it on until its
        // platform becomes 1.
        race.Place(race.Player, new Vector3(0f, 0f, 14.5f));
        race.KeyDown(Key.W);
        Assert.True(race.Game.Host.RunUntil(() => race.Player.Platform == 1, 3f));
        PopupQualified notice = Showing<PopupQualified>()!;
        Assert.True(notice.shouldShowAds);
        Assert.False(Context.isPlaying);

        // The race is still stopped at 1.4 s and runs again at 1.6 s, which brackets the pause.
        race.Game.Host.RunSeconds(1.4f);
        Assert.False(Context.isPlaying);
        race.Game.Host.RunSeconds(0.2f);
        Assert.True(Context.isPlaying);
        Assert.Null(Showing<PopupQualified>());
    }

    /// <summary>
    /// The limit is strict: exactly 40 s brings no ad, while a thousandth more does.
    /// </summary>
    [Theory]
    [InlineData(40.0, false)]
    [InlineData(40.001, true)]
    [InlineData(5.0, false)]
    [InlineData(300.0, true)]
    public void The_top_floor_brings_an_interstitial_only_more_than_40_seconds_after_the_middle_one(double seconds, bool ads)
    {
        // A fixed moment keeps the result dependent on the difference alone and not on the clock
        // of the machine.
        var middle = new DateTime(2030, 1, 1, 12, 0, 0);
        Assert.Equal(ads, Agent.QualifiedShowsAds(middle.AddSeconds(seconds), middle));
    }

    [Fact]
    public void The_idle_hint_comes_after_3_seconds_without_input_a_key_sends_it_away_and_a_held_key_never_brings_it()
    {
        using Race race = Race.OnLevel1();
        race.Start();
        race.Game.Host.RunSeconds(2.9f);
        Assert.Null(PopupTut.Instance);
        race.Game.Host.RunSeconds(0.2f);
        Assert.NotNull(PopupTut.Instance);

        race.KeyDown(Key.Left);
        race.Step();
        Assert.Null(PopupTut.Instance);
        race.KeyUp(Key.Left);

        // Any key held is play, not idleness (one that does not move the runner off the floor meanwhile).
        race.KeyDown(Key.Shift);
        // Longer than the 3 second limit, so a hint that ignored held keys would have appeared.
        race.Game.Host.RunSeconds(5f);
        Assert.Null(PopupTut.Instance);
        race.KeyUp(Key.Shift);
        // The idle time counts from the release of the key, so the hint needs a full 3 seconds
        // again.
        race.Game.Host.RunSeconds(3.2f);
        Assert.NotNull(PopupTut.Instance);

        // The qualification notice closes an open hint.
        PopupQualified.Show(false);
        Assert.Null(PopupTut.Instance);
        race.Game.Host.RunSeconds(1.6f);
        Assert.True(Context.isPlaying);
    }

    /// <summary>
    /// Gives null when no popup of the type is listed with an active node, so a listed but hidden
    /// one does not count.
    /// </summary>
    private static T? Showing<T>()
        where T : UIPanel => GUIManager.Instance!.showingPopups.OfType<T>().FirstOrDefault(p => p.Node.ActiveInHierarchy);
}
