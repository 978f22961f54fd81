/*
 * Checks that the offline notice keeps its first closing time when it is shown again, with
 * simulated time run past both closes.
 */
using Brickway.Game.Screens.Popups;
using Brickway.Game.UI;

namespace Brickway.Game.Tests.Screens;

public sealed class PopupNointernetTests
{
    [Fact]
    public void Shown_twice_within_three_seconds_it_still_closes_three_seconds_after_the_first_show()
    {
        using GameHarness game = GameHarness.Boot();
        PopupNointernet first = PopupNointernet.Show()!;
        Assert.Equal(PopupNointernet.Message, first.Node.GetComponentInChildren<Brickway.Engine.UI.UIText>()!.Text);
        game.Host.RunSeconds(1.5f);
        Assert.Same(first, PopupNointernet.Show());

        // 2.8 s after the first show the popup is open, and at 3.4 s it is gone. Had the second
        // show restarted the wait, it would stay until 4.5 s.
        game.Host.RunSeconds(1.3f);
        Assert.True(IsShowing(game));
        game.Host.RunSeconds(0.6f);
        Assert.False(IsShowing(game));

        // The second show's close comes later and finds the popup closed: nothing happens.
        game.Host.RunSeconds(2f);
        Assert.False(IsShowing(game));
    }

    private static bool IsShowing(GameHarness game) =>
        GUIManager.Instance!.showingPopups.Any(p => p is PopupNointernet && p.Node.ActiveInHierarchy);
}
