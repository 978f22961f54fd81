/*
 * Checks how the panel manager orders screens, popups and queued actions, using small test panels
 * in place of the game's own. The constructor adds their templates after a single boot step and
 * then runs the game on until the level is up. Most tests show panels through Show and compare the
 * screen stack, the popup list and the queue with what is visible. The lists and the visibility
 * are separate states: a panel may be hidden and still be registered.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Game.UI;

namespace Brickway.Game.Tests.UI;

public sealed class GUIManagerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so every test has a game
    /// and a manager of its own. One step is enough to create the manager but leaves time to add
    /// templates.
    /// </summary>
    private readonly GameHarness game = GameHarness.Boot(steps: 1);
    private readonly GUIManager gui;

    public GUIManagerTests()
    {
        // Counting panels of their own in place of the game's, before the level is built and its lobby asked for.
        gui = game.Runtime.FindObjectOfType<GUIManager>()!;
        foreach (UI_PANEL id in new[] { UI_PANEL.MainScreen, UI_PANEL.VictoryScreen, UI_PANEL.DefeatScreen, UI_PANEL.PopupConfirm, UI_PANEL.PopupSetting })
        {
            // Added at the end of the list, these win over the game's templates with the same ids,
            // because the later of two is used.
            gui.PanelTemplates.Instances.Add(TestPanel.Template(id));
        }

        game.Host.RunFrames(39);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The case of the letters counts, so popupSmall finds no layer. ScreenPopup holds both words
    /// and is taken as a screen.
    /// </summary>
    [Theory]
    [InlineData("MainScreen", PANEL_TYPE.SCREEN)]
    [InlineData("PopupNointernet", PANEL_TYPE.POPUP)]
    [InlineData("ScreenPopup", PANEL_TYPE.SCREEN)]
    [InlineData("NotiBar", PANEL_TYPE.NOTIFICATION)]
    [InlineData("popupSmall", PANEL_TYPE.NONE)]
    [InlineData("NONE", PANEL_TYPE.NONE)]
    public void A_name_decides_the_layer(string name, PANEL_TYPE type) =>
        Assert.Equal(type, Brickway.Game.Core.Helpers.GameHelper.GetPanelType(name));

    [Fact]
    public void Showing_a_screen_deeper_in_the_stack_moves_it_to_the_top_and_closes_the_one_showing()
    {
        UIPanel a = Show(UI_PANEL.MainScreen);
        UIPanel b = Show(UI_PANEL.VictoryScreen);
        UIPanel c = Show(UI_PANEL.DefeatScreen);
        Assert.False(b.Node.ActiveSelf);
        Assert.Same(a, Show(UI_PANEL.MainScreen));
        // The array starts with the top of the stack. Before this show it read c, b, a; the first
        // screen is lifted out to the top and not entered twice.
        Assert.Equal(new[] { a, c, b }, gui.ScreenStack.ToArray());
        Assert.False(c.Node.ActiveSelf);
        Assert.True(a.Node.ActiveSelf);

        // Closing a screen leaves it the current one; only going back pops.
        a.Close();
        Assert.Same(a, gui.GetCurrentScreen());
        // Going back removes the closed screen from the top and shows the one below it.
        gui.GoBackLastScreen();
        Assert.Equal(new[] { c, b }, gui.ScreenStack.ToArray());
        Assert.True(c.Node.ActiveSelf);
    }

    [Fact]
    public void Going_back_to_the_lobby_uses_its_own_show_and_with_one_screen_too()
    {
        int lobbyShows = 0;
        // The lobby is shown through this hook and not as an ordinary panel, so counting its calls
        // tells which way was taken.
        GUIManager.ShowMainScreen = () => lobbyShows++;
        Show(UI_PANEL.MainScreen);
        Show(UI_PANEL.VictoryScreen);
        gui.GoBackLastScreen();
        Assert.Equal(1, lobbyShows);
        // Only the lobby is left on the stack now. It is removed as well, and the hook still runs,
        // so the player is not left without a screen.
        gui.GoBackLastScreen();
        Assert.Equal(2, lobbyShows);
        Assert.Empty(gui.ScreenStack);
    }

    [Fact]
    public void A_popup_shown_again_moves_to_the_end_and_Close_false_keeps_it_showing_and_holding_the_queue()
    {
        UIPanel confirm = Show(UI_PANEL.PopupConfirm);
        UIPanel setting = Show(UI_PANEL.PopupSetting);
        Show(UI_PANEL.PopupConfirm);
        // The list runs from the oldest to the newest popup, and the last one is the top.
        Assert.Equal(new[] { setting, confirm }, gui.showingPopups);

        int ran = 0;
        // Closing with false leaves both popups in the list, and the queue runs nothing while the
        // list has entries.
        setting.Close(false);
        confirm.Close(false);
        gui.AddPopupQueue(() => ran++);
        Assert.Equal(0, ran);
        Assert.Same(confirm, gui.GetTopPopup());

        // A close with dismissal empties the list and lets the queue go on, one entry per check.
        gui.AddPopupQueue(() => ran++);
        // One popup is still listed after this close, so the queue goes on waiting. The next close
        // empties the list and runs one of the two actions, leaving the other queued.
        setting.Close();
        Assert.Equal(0, ran);
        confirm.Close();
        Assert.Equal(1, ran);
        Assert.Single(gui.QueuePopup);
    }

    [Fact]
    public void An_empty_entry_at_the_head_of_the_queue_holds_it()
    {
        int ran = 0;
        // The null entry is neither run nor dropped, so the action behind it is not reached and
        // both stay in the queue.
        gui.AddPopupQueue(null);
        gui.AddPopupQueue(() => ran++);
        gui.CheckPopupQueue();
        Assert.Equal(0, ran);
        Assert.Equal(2, gui.QueuePopup.Count);
    }

    [Fact]
    public void ClearGUI_hides_every_panel_and_keeps_every_list_then_the_same_instances_show_again()
    {
        UIPanel lobby = Show(UI_PANEL.MainScreen);
        UIPanel popup = Show(UI_PANEL.PopupConfirm);
        gui.AddPopupQueue(() => { });
        // Only the visibility changes. The stack, the popup list and the queue keep their entries,
        // and a later show finds the same instance.
        gui.ClearGUI();
        Assert.False(lobby.Node.ActiveSelf);
        Assert.False(popup.Node.ActiveSelf);
        Assert.Equal(new[] { lobby }, gui.ScreenStack.ToArray());
        Assert.Equal(new[] { popup }, gui.showingPopups);
        Assert.Single(gui.QueuePopup);
        Assert.Same(lobby, Show(UI_PANEL.MainScreen));
    }

    [Fact]
    public void A_panel_with_no_layer_or_no_template_is_refused_with_an_error_and_nothing_is_registered()
    {
        // An id whose recipe is missing (taken out here, whatever the game ships).
        gui.PanelTemplates.Instances.RemoveAll(t => t.Id == UI_PANEL.PopupWarning);
        // Two different refusals: NONE belongs to no layer, while PopupWarning has a layer but no
        // template. Each logs one error, which makes the two counted below.
        Assert.Null(gui.NewPanel(UI_PANEL.NONE));
        Assert.Null(gui.NewPanel(UI_PANEL.PopupWarning));
        Assert.DoesNotContain(UI_PANEL.NONE, gui.initiedPanels.Keys);
        Assert.DoesNotContain(UI_PANEL.PopupWarning, gui.initiedPanels.Keys);
        Assert.Equal(2, game.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("[GUIManager]")));
    }

    [Fact]
    public void The_later_of_two_templates_with_one_id_is_used()
    {
        // The constructor has already added a template for this id, so the differing entry
        // animation shows which one the panel was built from.
        PanelTemplate later = TestPanel.Template(UI_PANEL.PopupConfirm, ANIM_IN.FROM_SCALE);
        gui.PanelTemplates.Instances.Add(later);
        Assert.Same(later, gui.GetPanelTemplate(UI_PANEL.PopupConfirm));
        Assert.Equal(ANIM_IN.FROM_SCALE, Show(UI_PANEL.PopupConfirm).animIn);
    }

    [Fact]
    public void Counting_from_100_to_101_lands_at_once_and_a_bigger_step_counts_up_over_a_third_of_a_second()
    {
        var node = game.Runtime.CreateNode("Label");
        UILabel label = node.AddComponent<UILabel>();
        System.Collections.IEnumerator small = GUIManager.TextAnim(label, 100, 101);
        // One step by hand, without the host, must already write the final number, which proves
        // that a difference of 1 is not animated.
        small.MoveNext();
        Assert.Equal((101L).ToString("n0"), label.Text);

        label.StartRoutine(GUIManager.TextAnim(label, 0, 50_000));
        game.Host.RunSeconds(0.15f);
        // The label is written with group separators of the current culture, so the parse must
        // allow them and use that same culture.
        long midway = long.Parse(label.Text, System.Globalization.NumberStyles.AllowThousands);
        Assert.InRange(midway, 1, 49_999);
        // 0.45 s in all, past the third of a second, so the exact target must stand there.
        game.Host.RunSeconds(0.3f);
        Assert.Equal((50_000L).ToString("n0"), label.Text);
    }

    [Fact]
    public void Restarting_at_the_start_up_scene_ends_with_one_panel_manager_that_names_only_live_panels()
    {
        Show(UI_PANEL.MainScreen);
        Show(UI_PANEL.PopupConfirm);
        gui.ReloadScene();
        game.Host.RunSeconds(3f);
        // Inactive nodes are searched too, so a hidden manager left over from before the restart
        // would be found.
        List<GUIManager> managers = game.Runtime.FindObjectsOfType<GUIManager>(includeInactive: true);
        GUIManager only = Assert.Single(managers);
        // A destroyed component can still be referenced from a list, so being listed is not enough
        // and each panel is asked whether it is alive.
        Assert.All(only.initiedPanels.Values, p => Assert.True(Engine.SceneGraph.Component.Alive(p)));
        Assert.All(only.ScreenStack, p => Assert.True(Engine.SceneGraph.Component.Alive(p)));
    }

    /// <summary>
    /// Creates the panel or fetches the existing one, then makes it appear with a time of 0. Use it
    /// only for ids that have a layer and a template, since NewPanel gives null for others.
    /// </summary>
    private UIPanel Show(UI_PANEL id)
    {
        UIPanel panel = gui.NewPanel(id)!;
        panel.OnAppear(0f);
        return panel;
    }
}
