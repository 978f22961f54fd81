/*
 * Checks the win screen's arithmetic and its payout. The table tests call VictoryScreen's static
 * methods with no game running, while the others start a race, clear Context.isPlaying, call
 * OnVictory and watch VictoryScreen.Instance as time is run on. Money comes either from the plain
 * button, which unlocks after 2 seconds, or from a video that pays the multiple frozen when it was
 * asked for. The video tests must wait for a lobby with a video ready before they start the race.
 * One win may pay by only one of the two ways.
 */
using Brickway.Engine.Input;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.Tests.Ads;
using Brickway.Game.Tests.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Screens;

public sealed class VictoryTests
{
    /// <summary>
    /// The zone depends on the angle's distance from 0 in either direction: under 15 gives 2, from
    /// 15 to under 47 gives 1, and the rest 0. So 345.1 is 14.9 away and gives 2, while 345 and -15
    /// are both exactly 15 away and give 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 2)]
    [InlineData(14.9f, 2)]
    [InlineData(345.1f, 2)]
    [InlineData(15f, 1)]
    [InlineData(345f, 1)]
    [InlineData(46.9f, 1)]
    [InlineData(313.1f, 1)]
    [InlineData(47f, 0)]
    [InlineData(313f, 0)]
    [InlineData(90f, 0)]
    [InlineData(-15f, 1)]
    [InlineData(-47f, 0)]
    public void The_needle_s_zone_at_its_edges(float z, int zone) => Assert.Equal(zone, VictoryScreen.ZoneIndex(z));

    /// <summary>
    /// Level and step both count: step 0 pays 250 on level 1 but 325 on level 4.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 250)]
    [InlineData(2, 1, 325)]
    [InlineData(3, 2, 450)]
    [InlineData(4, 0, 325)]
    public void The_plain_reward_follows_level_and_step(int level, int diff, int gold) => Assert.Equal(gold, VictoryScreen.GoldReward(level, diff));

    /// <summary>
    /// With three levels to a map, level 13 is on index (13 - 1) / 3 = 4, the last of five, so the
    /// next index wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(3, 0, 1)]
    [InlineData(4, 1, 2)]
    [InlineData(13, 4, 0)]
    public void The_next_map_of_the_last_one_is_the_first(int level, int before, int after) =>
        Assert.Equal((before, after), VictoryScreen.MapIndex(level, 5));

    [Fact]
    public void A_first_win_reads_level_1_offers_250_or_its_multiples_and_takes_the_plain_reward_after_2_seconds()
    {
        using Race race = Race.OnLevel1();
        race.Start();

        // As the finish does: the race stops, then the win.
        Context.isPlaying = false;
        GamePlayManager.Instance!.OnVictory();
        VictoryScreen screen = VictoryScreen.Instance!;
        GameData data = GameManager.Instance!.Data;
        Assert.Equal("Level 1", screen.txtLevel!.Text);
        // The saved level has already moved on to 2, while the screen still names the level just
        // won.
        Assert.Equal(2, data.Level);
        Assert.Equal("250 is enough", screen.txtGold!.Text);
        // The plain 250 times 2, 3 and 5. The offer on the video button changes with the needle,
        // so any of the three is accepted below.
        Assert.Equal(["500", "750", "1250"], screen.lsGold);
        Assert.Contains(screen.txtGoldAds!.Text, screen.lsGold);
        Assert.All(screen.objLevel, pip => Assert.False(pip.ActiveSelf));
        Assert.Equal("Map 1", screen.txtMapBefore!.Text);
        Assert.Equal("Map 2", screen.txtMapAfter!.Text);

        race.Game.Host.RunSeconds(1.1f);
        Assert.Equal((2, 1), (data.Level, data.Diff));
        Assert.Equal([true, false, false], screen.objLevel.Select(p => p.ActiveSelf));
        Assert.False(screen.btnEnough!.Interactable);
        // The checks at 1.1 s and 2.1 s lie on either side of the 2 s lock.
        race.Game.Host.RunSeconds(1f);
        Assert.True(screen.btnEnough.Interactable);

        screen.btnEnough.Submit();
        Assert.Equal(250, data.Money);
        // The reward must be in the stored data straight after the press, before the lobby
        // returns.
        Assert.Contains("\"Money\":250", race.Game.StoredGameData());
        Assert.True(race.Game.Host.RunUntil(() => MainScreen.Instance is { } l && l.Node.ActiveSelf && l.currentLevel!.Text == "Level 2", 10f));
        race.Game.Host.RunSeconds(1f);
        Assert.False(screen.Node.ActiveSelf);
        Assert.Equal("250", MainScreen.Instance!.goldLb!.Text);
    }

    [Fact]
    public void The_rewarded_path_pays_the_frozen_multiple_instead_and_closes_the_plain_button()
    {
        using AdGame ad = AdGame.Boot(fill: 1);
        ad.RunUntilLobbyWithVideo();
        GamePlayManager.Instance!.StartGamePlay(0);
        Context.isPlaying = false;
        GamePlayManager.Instance.OnVictory();
        VictoryScreen screen = VictoryScreen.Instance!;
        // Past the 2 s lock, so the plain button is open and its closing later can only come from
        // the video's reward.
        ad.Game.Host.RunSeconds(2.3f);
        Assert.True(screen.btnEnough!.Interactable);

        screen.btnAds!.Submit();
        string frozen = screen.txtGoldAds!.Text;
        ad.Game.Host.RunSeconds(5.5f);
        Assert.Equal(frozen, screen.txtGoldAds.Text);
        ad.Press(Key.Enter);
        GameData data = GameManager.Instance!.Data;
        // Equality also rules out both rewards being paid: a frozen 750 must give 750, not 1000.
        Assert.Equal(long.Parse(frozen, System.Globalization.CultureInfo.InvariantCulture), data.Money);
        Assert.False(screen.btnEnough.Interactable);

        // The count ends in plain digits; a second later the next map is built and the lobby shows.
        ad.Game.Host.RunSeconds(0.7f);
        Assert.Equal(frozen, screen.txtMyGold!.Text);
        ad.RunUntil(() => MainScreen.Instance!.Node.ActiveSelf && MainScreen.Instance.currentLevel!.Text == "Level 2", "the lobby did not come back");
    }

    [Fact]
    public void A_video_watched_before_the_plain_button_unlocks_pays_once_and_leaves_both_buttons_locked()
    {
        using AdGame ad = AdGame.Boot(fill: 1);
        ad.RunUntilLobbyWithVideo();
        GamePlayManager.Instance!.StartGamePlay(0);
        Context.isPlaying = false;
        GamePlayManager.Instance.OnVictory();
        VictoryScreen screen = VictoryScreen.Instance!;
        // Game time adds up to 0.8 s before the video and 1.4 s after it, 2.2 s in all, just past
        // the 2 s lock.
        ad.Game.Host.RunSeconds(0.8f);
        screen.btnAds!.Submit();
        string frozen = screen.txtGoldAds!.Text;
        ad.Game.Host.RunSeconds(5.5f);
        ad.Press(Key.Enter);

        // The game stood still behind the video, so the plain button's 2 s run out only now: it must stay locked.
        ad.Game.Host.RunSeconds(1.4f);
        GameData data = GameManager.Instance!.Data;
        Assert.Equal(long.Parse(frozen, System.Globalization.CultureInfo.InvariantCulture), data.Money);
        Assert.False(screen.btnEnough!.Interactable);
        Assert.False(screen.btnAds.Interactable);
        // Calling the handlers directly goes round the locked buttons, so the money staying the
        // same shows that they refuse a second payment themselves.
        screen.OnClickEnough();
        screen.OnCompleteAds(1);
        Assert.Equal(long.Parse(frozen, System.Globalization.CultureInfo.InvariantCulture), data.Money);
    }
}
