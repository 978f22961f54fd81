/*
 * Drives panels through the real GUIManager and checks how timers, entries, exits and closing
 * affect each other. Show registers a TestPanel template, has the manager create the panel and
 * makes it appear; the tests then advance the host and read the panel's counters, its node and the
 * manager's popup list.
 */
using System.Numerics;
using Brickway.Engine.UI;
using Brickway.Game.UI;

namespace Brickway.Game.Tests.UI;

public sealed class UIPanelTests : IDisposable
{
    private readonly GameHarness game = GameHarness.Boot(steps: 40);
    private readonly GUIManager gui;

    /// <summary>
    /// Field initialisers run before the constructor body, so the game is already booted when the
    /// manager is looked up.
    /// </summary>
    public UIPanelTests() => gui = game.Runtime.FindObjectOfType<GUIManager>()!;

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_timed_panel_closes_itself_through_its_own_close_after_the_time_and_a_second_timer_replaces_the_first()
    {
        TestPanel panel = Show(UI_PANEL.PopupWarning, dismissTimer: 2f);
        game.Host.RunSeconds(1.5f);
        // Replaces the 2 s timer at 1.5 s, moving the close to 2.5 s. The check at 2.2 s would
        // catch the old timer still firing, and the one at 2.6 s expects a single close.
        panel.ScheduleClose(1f);
        game.Host.RunSeconds(0.7f);
        Assert.Equal(0, panel.Closes);
        game.Host.RunSeconds(0.4f);
        Assert.Equal(1, panel.Closes);
        Assert.False(panel.Node.ActiveSelf);
        Assert.DoesNotContain(panel, gui.showingPopups);
    }

    [Fact]
    public void Without_an_exit_a_close_hides_at_once_and_cancels_every_pending_call_of_the_panel()
    {
        TestPanel panel = Show(UI_PANEL.PopupWarning, dismissTimer: 5f);
        int late = 0;
        panel.Invoke("Late", () => late++, 0.5f);
        panel.Close();
        Assert.False(panel.Node.ActiveSelf);
        // Covers both the 5 s dismissal and the Late call, which were pending when the panel
        // closed.
        Assert.False(panel.IsInvoking());
        game.Host.RunSeconds(1f);
        Assert.Equal(0, late);
    }

    [Fact]
    public void A_slide_starts_a_canvas_beyond_the_edge_and_ends_at_rest_with_one_completion()
    {
        TestPanel panel = Show(UI_PANEL.PopupConfirm, animIn: ANIM_IN.FROM_LEFT);
        int completed = 0;
        panel.animInCompletedEvent.AddListener(() => completed++);
        Rect canvas = UILayout.CanvasRect(game.Runtime.Display);
        // The offset and the zero alpha are set by the time OnAppear returns, so no frame shows
        // the panel at rest before it slides.
        Assert.Equal(-canvas.Width, panel.Root!.Node.LocalPosition.X);
        Assert.Equal(0f, panel.RootGraphic!.Alpha);
        game.Host.RunSeconds(0.6f);
        Assert.Equal(Vector3.Zero, panel.Root.Node.LocalPosition);
        Assert.Equal(1f, panel.RootGraphic.Alpha);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Shown_again_during_its_exit_the_panel_stays_and_the_exit_never_completes()
    {
        TestPanel panel = Show(UI_PANEL.PopupConfirm, animOut: ANIM_OUT.TO_SCALE);
        panel.Close();
        // Stops partway through the exit; the node must still be active for the next call to
        // interrupt it.
        game.Host.RunSeconds(0.2f);
        Assert.True(panel.Node.ActiveSelf);
        gui.NewPanel(UI_PANEL.PopupConfirm)!.OnAppear(0f);
        game.Host.RunSeconds(1f);
        Assert.True(panel.Node.ActiveSelf);
        Assert.Equal(0, panel.ExitsCompleted);
        Assert.Equal(Vector3.One, panel.Root!.Node.LocalScale);
        // Registrations are read from the first instance, so a count of two shows that the manager
        // handed the same panel back.
        Assert.Equal(2, panel.Registrations);
    }

    [Fact]
    public void A_fade_without_a_group_does_nothing_so_the_panel_stays_shown()
    {
        TestPanel panel = Show(UI_PANEL.PopupConfirm, animOut: ANIM_OUT.FADE_ALPHA);
        // Cleared after the panel has appeared, so the exit fade is what meets the missing group.
        panel.RootGraphic = null;
        panel.Close(false);
        game.Host.RunSeconds(1f);
        Assert.True(panel.Node.ActiveSelf);
        Assert.Equal(0, panel.ExitsCompleted);
        Assert.Contains(panel, gui.showingPopups);
    }

    private TestPanel Show(UI_PANEL id, float dismissTimer = 0f, ANIM_IN animIn = ANIM_IN.NONE, ANIM_OUT animOut = ANIM_OUT.NONE)
    {
        // The template must be in the list before NewPanel asks for the id. The cast holds as long
        // as the manager uses this template for it.
        gui.PanelTemplates.Instances.Add(TestPanel.Template(id, animIn, animOut));
        var panel = (TestPanel)gui.NewPanel(id)!;
        panel.OnAppear(dismissTimer);
        return panel;
    }
}
