/*
 * Feeds pointer, key and pad input to the interface frame by frame and checks which button fires,
 * where focus lands and whether the stick under the panel is touched. The constructor builds the
 * scene anew for each test, as xUnit makes one instance per test. Input goes in through Step;
 * results are read from the interface or from clicks, which the listeners added in MakeButton
 * fill. Pointer positions are window pixels and button positions canvas units, so a button placed
 * at (540, 1500) is pressed at (270, 750).
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Engine.Tests.UI;

/// <summary>A canvas holding a play-area stick under a panel with three buttons, stepped headless at 540×960.</summary>
public sealed class InterfaceInputTests
{
    private readonly TestWorld world = new();
    private readonly VirtualStick stick;
    private readonly Button play;
    private readonly Button options;
    private readonly Button close;
    private readonly FocusScope scope;
    /// <summary>
    /// Button names in the order they were clicked; comparing the whole list also catches a click
    /// that came twice or on the wrong button.
    /// </summary>
    private readonly List<string> clicks = new();

    public InterfaceInputTests()
    {
        SceneNode canvasNode = world.Node("Canvas");
        canvasNode.AddComponent<RectTransform>().Stretch();
        canvasNode.AddComponent<Canvas>();
        // Created before the panel, so the stick lies beneath it although both stretch over the
        // canvas; a press reaches it where no button takes it.
        SceneNode stickNode = canvasNode.CreateChild("Movement");
        stickNode.AddComponent<RectTransform>().Stretch();
        stick = stickNode.AddComponent<VirtualStick>();

        SceneNode panel = canvasNode.CreateChild("Panel");
        panel.AddComponent<RectTransform>().Stretch();
        scope = panel.AddComponent<FocusScope>();

        // Canvas units; the window shows them at half size.
        play = MakeButton(panel, "Play", new Vector2(540f, 1500f));
        options = MakeButton(panel, "Options", new Vector2(540f, 1700f));
        close = MakeButton(panel, "Close", new Vector2(980f, 100f));
        scope.Primary = play;
        scope.Cancel = close;

        // Keys wait for a panel that has just come up; these tests press them on a settled one.
        world.Host.RunSeconds(InterfaceSystem.KeyGrace + 0.05f);
    }

    [Fact]
    public void A_panel_just_come_up_takes_keys_only_after_the_grace_and_an_unseen_one_takes_no_click()
    {
        SceneNode dialog = scope.Node.Parent!.CreateChild("Dialog");
        dialog.AddComponent<RectTransform>().Stretch();
        CanvasGroup group = dialog.AddComponent<CanvasGroup>();
        FocusScope top = dialog.AddComponent<FocusScope>();
        Button ok = MakeButton(dialog, "OK", new Vector2(540f, 900f));
        top.Primary = ok;
        top.Cancel = ok;
        var reached = new List<Selectable>();
        world.Runtime.Interface.Activated += reached.Add;

        // Enter, Esc and the pad within the grace reach neither the newcomer nor the panel under it.
        Step(i => Tap(i, Key.Enter));
        Step(i => Tap(i, Key.Escape));
        Step(i => i.SetPadButton(PadButton.South, true));
        Step(i => i.SetPadButton(PadButton.South, false));
        Assert.Same(top, world.Runtime.Interface.TopScope);
        Assert.Empty(clicks);
        // The four steps above used up part of the grace already, so another full KeyGrace is sure
        // to take the dialog past it.
        world.Host.RunSeconds(InterfaceSystem.KeyGrace);
        Step(i => Tap(i, Key.Enter));
        Assert.Equal(new[] { "OK" }, clicks);

        // Faded out of sight it takes no click and no key; a button beside it still works.
        group.Alpha = 0.04f;
        // (270, 450) is OK's place halved into window pixels. Neither this click nor the Enter
        // after it may add an entry; Play comes from the last click.
        Step(i => Click(i, new Vector2(270f, 450f)));
        Step(i => Tap(i, Key.Enter));
        Step(i => Click(i, new Vector2(270f, 780f)));
        Assert.Equal(new[] { "OK", "Play" }, clicks);
        Assert.Equal(new[] { "OK", "Play" }, reached.Select(r => r.Node.Name));
    }

    [Fact]
    public void An_arrow_held_down_from_before_a_panel_came_up_repeats_into_it_without_moving_its_focus()
    {
        // A runner's Up still held as the end screen comes up: the key's repeats must not walk its buttons.
        Step(i => i.KeyDown(Key.Up));
        SceneNode dialog = scope.Node.Parent!.CreateChild("Dialog");
        dialog.AddComponent<RectTransform>().Stretch();
        FocusScope top = dialog.AddComponent<FocusScope>();
        Button upper = MakeButton(dialog, "Upper", new Vector2(540f, 700f));
        Button lower = MakeButton(dialog, "Lower", new Vector2(540f, 1100f));
        top.Primary = lower;
        for (int frame = 0; frame < 30; frame++)
        {
            Step(i => i.KeyRepeat(Key.Up));
        }

        Assert.Same(top, world.Runtime.Interface.TopScope);
        // Focus may be nowhere or outside the dialog at this point; only the dialog's own two
        // buttons are ruled out.
        Assert.DoesNotContain(world.Runtime.Interface.Focused, new Selectable[] { upper, lower });

        // Let go and pressed again, it is the player's own: it moves the focus, and so do its repeats.
        Step(i => i.KeyUp(Key.Up));
        Step(i => Tap(i, Key.Down));
        Assert.Contains(world.Runtime.Interface.Focused, new Selectable[] { upper, lower });
        // The first Down may land on either button, so only membership is checked above. The
        // second settles it: from upper it goes to lower, and on lower it stays, although Play
        // lies further down in the panel beneath.
        Step(i => Tap(i, Key.Down));
        Assert.Same(lower, world.Runtime.Interface.Focused);
        Step(i => i.KeyDown(Key.Up));
        Assert.Same(upper, world.Runtime.Interface.Focused);
        Step(i => i.KeyDown(Key.Down));
        Step(i => i.KeyRepeat(Key.Down));
        Assert.Same(lower, world.Runtime.Interface.Focused);
    }

    [Fact]
    public void A_click_on_a_button_clicks_it_and_never_reaches_the_stick_while_a_press_elsewhere_does()
    {
        Step(i => i.PointerDown(new Vector2(270f, 750f)));
        Assert.True(play.IsPressed);
        Assert.False(stick.IsTouched);
        // The drag began on Play, so its moves stay with the button and the stick keeps a zero
        // Direction.
        Step(i => i.PointerMove(new Vector2(280f, 700f)));
        Assert.False(stick.IsTouched);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // Released where it was pressed, it still counts as a click although the pointer wandered
        // in between.
        Step(i => i.PointerUp(new Vector2(270f, 750f)));
        Assert.Equal(new[] { "Play" }, clicks);

        // Off the buttons the press belongs to the play area.
        Step(i => i.PointerDown(new Vector2(100f, 400f)));
        Assert.True(stick.IsTouched);
        Step(i => i.PointerUp(new Vector2(100f, 400f)));
        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void A_press_that_slides_off_the_button_before_release_is_no_click()
    {
        Step(i => i.PointerDown(new Vector2(270f, 750f)));
        Step(i => i.PointerMove(new Vector2(100f, 300f)));
        Step(i => i.PointerUp(new Vector2(100f, 300f)));
        Assert.Empty(clicks);
    }

    [Fact]
    public void Tab_walks_the_panel_in_order_and_wraps_Shift_Tab_walks_back_and_Enter_presses_what_has_focus()
    {
        // With nothing focused the first Tab lands on Play. The walk is Play, Options, Close, so
        // the fourth Tab is on Play again, and Shift+Tab from there wraps the other way to Close.
        Step(i => Tap(i, Key.Tab));
        Assert.Same(play, world.Runtime.Interface.Focused);
        Assert.True(world.Runtime.Interface.FocusVisible);
        Step(i => Tap(i, Key.Tab));
        Assert.Same(options, world.Runtime.Interface.Focused);
        Step(i => Tap(i, Key.Tab));
        Step(i => Tap(i, Key.Tab));
        Assert.Same(play, world.Runtime.Interface.Focused);
        Step(i =>
        {
            i.KeyDown(Key.Shift);
            Tap(i, Key.Tab);
        });
        Assert.Same(close, world.Runtime.Interface.Focused);
        Step(i =>
        {
            i.KeyUp(Key.Shift);
            Tap(i, Key.Enter);
        });
        Assert.Equal(new[] { "Close" }, clicks);
    }

    [Fact]
    public void Enter_presses_the_primary_button_when_nothing_has_focus_and_Esc_the_close_button()
    {
        Step(i => Tap(i, Key.Enter));
        Step(i => Tap(i, Key.Escape));
        Step(i => i.SetPadButton(PadButton.East, true));
        Assert.Equal(new[] { "Play", "Close", "Close" }, clicks);

        // The space the panel used is not also the stick's tap.
        Step(i => i.SetPadButton(PadButton.East, false));
        Step(i => Tap(i, Key.Space));
        Assert.False(stick.IsTouched);
    }

    [Fact]
    public void The_down_arrow_moves_focus_to_the_button_below()
    {
        world.Runtime.Interface.SetFocus(play, visible: true);
        // Options sits 200 canvas units straight below Play; the Up that follows must return to
        // Play, not jump to Close at the top right.
        Step(i => Tap(i, Key.Down));
        Assert.Same(options, world.Runtime.Interface.Focused);
        Step(i => Tap(i, Key.Up));
        Assert.Same(play, world.Runtime.Interface.Focused);
    }

    [Fact]
    public void A_disabled_button_or_one_under_a_non_interactable_group_ignores_clicks_keys_and_Tab()
    {
        play.Interactable = false;
        Step(i => Click(i, new Vector2(270f, 750f)));
        // Play is the scope's Primary, yet while it is disabled Enter neither presses it nor moves
        // on to another button.
        Step(i => Tap(i, Key.Enter));
        Assert.Empty(clicks);
        Step(i => Tap(i, Key.Tab));
        Assert.Same(options, world.Runtime.Interface.Focused);

        // Enabled again, so from here on it is the group on the panel alone that silences Play.
        play.Interactable = true;
        scope.Node.AddComponent<CanvasGroup>().Interactable = false;
        Step(i => Click(i, new Vector2(270f, 750f)));
        Assert.Empty(clicks);

        // Still on the interface, so the press does not fall through to the stick either.
        Assert.False(stick.IsTouched);
    }

    [Fact]
    public void The_top_most_element_takes_the_pointer_and_an_element_that_lets_it_through_does_not()
    {
        RectTransform? hit = world.Runtime.Interface.Raycast(new Vector2(270f, 750f));
        Assert.Same(play.GetComponent<RectTransform>(), hit);
        play.GetComponent<UIImage>()!.RaycastTarget = false;
        // No frame is stepped in this test, so the layout is run by hand before the next raycast.
        world.Runtime.Interface.Layout();
        // Null although the stretched Movement and Panel rects cover this point: neither of them
        // is a hit for Raycast.
        Assert.Null(world.Runtime.Interface.Raycast(new Vector2(270f, 750f)));
    }

    /// <summary>
    /// The zero anchor makes the position a distance in canvas units from the parent's corner. The
    /// image is what the pointer hits, and the name doubles as the entry left in clicks.
    /// </summary>
    private Button MakeButton(SceneNode parent, string name, Vector2 at)
    {
        SceneNode node = parent.CreateChild(name);
        node.AddComponent<RectTransform>().Place(Vector2.Zero, at, new Vector2(300f, 120f));
        node.AddComponent<UIImage>();
        Button button = node.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    private static void Click(InputState input, Vector2 at)
    {
        input.PointerDown(at);
        input.PointerUp(at);
    }

    /// <summary>
    /// Both edges fall in one step; a test that needs a key held across frames calls KeyDown and
    /// KeyUp itself.
    /// </summary>
    private static void Tap(InputState input, Key key)
    {
        input.KeyDown(key);
        input.KeyUp(key);
    }

    /// <summary>
    /// The input is only queued here and taken up by the step that follows, so asserts after the
    /// call see its effect.
    /// </summary>
    private void Step(Action<InputState> input)
    {
        world.Host.Input.Enqueue(input);
        world.Host.Step();
    }
}
