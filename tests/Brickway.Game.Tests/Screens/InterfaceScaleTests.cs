/*
 * Lays out the interface at several window sizes and scales and measures the rectangles it ends up
 * with. One test walks the node trees of the lobby, the settings and the pause and gathers what
 * sticks out of the window; the other compares the play button's width at two scales. The scale is
 * set right after the boot, before the lobby appears, and each screen gets time to run before it
 * is measured.
 */
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.UI;

namespace Brickway.Game.Tests.Screens;

public sealed class InterfaceScaleTests
{
    /// <summary>
    /// At every interface size, in a tall and in a wide window, every part the lobby, the settings and the pause draw
    /// lies inside the window: a column or card that would not fit is shrunk back into it. And a larger size draws
    /// what has room larger (the play button, in the wide window).
    /// </summary>
    [Theory]
    [InlineData(540, 960, 90)]
    [InlineData(540, 960, 150)]
    [InlineData(1280, 720, 150)]
    [InlineData(720, 720, 150)]
    public void At_any_interface_size_what_is_drawn_lies_inside_the_window(int width, int height, int percent)
    {
        using GameHarness game = GameHarness.Boot(steps: 1, width: width, height: height);
        game.Runtime.Display.InterfaceScale = percent / 100f;
        Assert.True(game.Host.RunUntil(() => MainScreen.Instance is { } l && l.Node.ActiveSelf, 10f), "the lobby did not appear");
        game.Host.RunSeconds(1f);
        var outside = new List<string>();
        // Taken after the scale is set, because the canvas rectangle is worked out from the
        // display; the same one serves all three screens.
        Rect window = UILayout.CanvasRect(game.Runtime.Display);
        Check(GUIManager.Instance!.Root!.Node, window, outside);

        PopupSetting.Show();
        game.Host.RunSeconds(1f);
        Check(PopupSetting.Instance!.Node, window, outside);
        PopupSetting.Instance.Close();
        game.Host.RunSeconds(0.5f);

        PopupPause.Show();
        game.Host.RunSeconds(1f);
        Check(PopupPause.Instance!.Node, window, outside);

        // Asserted once at the end, so a failure lists the offending parts of all three screens
        // together.
        Assert.True(outside.Count == 0, string.Join(Environment.NewLine, outside));
    }

    [Fact]
    public void A_larger_interface_draws_the_lobby_larger_where_the_window_has_room()
    {
        // Boots a game of its own for each scale and disposes it before returning, so the two
        // measurements share nothing.
        float PlayWidth(float scale)
        {
            using GameHarness game = GameHarness.Boot(steps: 1, width: 1280, height: 720);
            game.Runtime.Display.InterfaceScale = scale;
            Assert.True(game.Host.RunUntil(() => MainScreen.Instance is { } l && l.Node.ActiveSelf, 10f));
            game.Host.RunSeconds(1f);
            Rect play = MainScreen.Instance!.playButton!.GetComponent<RectTransform>()!.LastRect;
            // LastRect is in canvas units; the width is compared as it appears on the screen.
            return UILayout.ToScreen(play, game.Runtime.Display).Width;
        }

        Assert.Equal(1.5f, PlayWidth(1.5f) / PlayWidth(1f), 2);
    }

    /// <summary>
    /// Walks the tree depth first and adds a line to the list for each drawn part that sticks out.
    /// An inactive node ends the walk there, since nothing below it is drawn.
    /// </summary>
    private static void Check(SceneNode node, Rect window, List<string> outside)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        // Only an enabled image or a text with characters in it counts as drawn. A bare container
        // may be larger than the window, but its children are still checked below.
        if (node.GetComponent<RectTransform>() is { } rt && (node.GetComponent<UIImage>() is { Enabled: true } || node.GetComponent<UIText>() is { Enabled: true, Text.Length: > 0 }))
        {
            Rect r = rt.LastRect;
            // One unit of slack on each side keeps rounding in the layout from counting as
            // sticking out.
            if (r.X < window.X - 1f || r.Y < window.Y - 1f || r.X + r.Width > window.X + window.Width + 1f || r.Y + r.Height > window.Y + window.Height + 1f)
            {
                outside.Add($"{Path(node)}: {r} outside {window}");
            }
        }

        foreach (SceneNode child in node.Children)
        {
            Check(child, window, outside);
        }
    }

    /// <summary>
    /// Builds the name from the root down, as in Root/Card/Button, so a failure message tells apart
    /// nodes that share a name.
    /// </summary>
    private static string Path(SceneNode node) => node.Parent is null ? node.Name : Path(node.Parent) + "/" + node.Name;
}
