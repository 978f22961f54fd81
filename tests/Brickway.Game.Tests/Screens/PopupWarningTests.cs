/*
 * Checks how long the warning popup stays up, both when the ad facade raises it and when it is
 * shown directly. Showing finds the popup through the panel manager, so the tests see what is
 * really on display.
 */
using Brickway.Game.Screens.Popups;
using Brickway.Game.UI;
using Brickway.Services;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Tests.Screens;

public sealed class PopupWarningTests
{
    [Fact]
    public void The_facade_s_offline_warning_shows_the_popup_for_two_seconds()
    {
        using GameHarness game = GameHarness.Boot();
        ((NetworkReachability)game.Runtime.GetService<INetworkReachability>()!).Offline = true;
        // The caller learns of the failure from the returned status, while the popup tells the
        // player.
        Assert.Equal(AdEnums.RewardAdStatus.NoInternet, AdManager.Instance!.ShowAdsReward(null, "Bonus5Brick", true));
        PopupWarning popup = Showing(game)!;
        Assert.Equal(AdManager.NoInternetText, popup.MessageText!.Text);

        // Open at 1.8 s and closed at 2.4 s, which brackets the 2 seconds.
        game.Host.RunSeconds(1.8f);
        Assert.Same(popup, Showing(game));
        game.Host.RunSeconds(0.6f);
        Assert.Null(Showing(game));
    }

    [Fact]
    public void Shown_again_while_showing_it_takes_the_new_text_and_closes_the_duration_after_the_second_show()
    {
        using GameHarness game = GameHarness.Boot();
        PopupWarning first = PopupWarning.Show("First", 2f)!;
        game.Host.RunSeconds(1.5f);
        PopupWarning second = PopupWarning.Show("Second <b>bold</b>", 2f)!;
        Assert.Same(first, second);
        Assert.Equal("Second <b>bold</b>", second.MessageText!.Text);
        Assert.True(second.MessageText.RichText);

        // This is 2.5 s after the first show, past its own end, yet only 1 s after the second. At
        // 2.3 s after the second the popup is gone.
        game.Host.RunSeconds(1.0f);
        Assert.Same(second, Showing(game));
        game.Host.RunSeconds(1.3f);
        Assert.Null(Showing(game));
    }

    private static PopupWarning? Showing(GameHarness game) =>
        GUIManager.Instance!.showingPopups.OfType<PopupWarning>().FirstOrDefault(p => p.Node.ActiveInHierarchy);
}
