using Brickway.Game.Screens.Popups;

namespace Brickway.Game.Tests.Screens;

public sealed class PopupConfirmTests
{
    [Fact]
    public void Missing_texts_read_OK_and_Cancel_OK_acts_before_closing_and_the_close_buttons_close_before_acting()
    {
        using GameHarness game = GameHarness.Boot();
        var order = new List<string>();
        PopupConfirm? shown = null;
        bool IsOpen() => shown is not null && Opened(shown);
        PopupConfirm popup = shown = PopupConfirm.Show("Sure?", null, null, () => order.Add($"ok, open {IsOpen()}"), true, null, () => order.Add($"closed, open {IsOpen()}"))!;
        Assert.Equal(("OK", "Cancel", ""), (popup.txtOK!.Text, popup.txtCancel!.Text, popup.txtContent!.Text));
        Assert.True(popup.btnCancel!.Node.ActiveSelf);

        popup.btnOK!.Submit();
        Assert.Equal(["ok, open True"], order);
        game.Host.RunSeconds(0.4f);
        Assert.False(popup.Node.ActiveSelf);

        // Shown again with an empty OK text and no cancel: the text stays empty, the cancel button hides, and each
        // close button closes once and then runs the close action.
        order.Clear();
        PopupConfirm.Show("Again", "Body", string.Empty, null, false, null, () => order.Add("closed"));

        // Pressed once it can be seen: a panel still faded out takes no press.
        game.Host.RunSeconds(0.4f);
        Assert.Equal(string.Empty, popup.txtOK.Text);
        Assert.False(popup.btnCancel.Node.ActiveSelf);
        popup.btnClose2!.Submit();
        Assert.Equal(["closed"], order);
        Assert.False(Opened(popup));
        game.Host.RunSeconds(0.4f);
        Assert.False(popup.Node.ActiveSelf);
    }

    private static bool Opened(PopupConfirm popup) => Brickway.Game.UI.GUIManager.Instance!.showingPopups.Contains(popup);
}
