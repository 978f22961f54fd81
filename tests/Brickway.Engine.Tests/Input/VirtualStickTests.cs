/*
 * Feeds pointer, key and gamepad input to an on-screen stick in a headless window and checks its
 * direction, its touched state and whether its images show. The constructor builds a full-window
 * canvas with the stick and its two images on it. Each test then queues input and runs one frame
 * at a time through a shared helper, so what is read afterwards is the stick's answer to that
 * frame. Pointer positions are in pixels with y downwards, while the stick's direction has y
 * upwards.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Engine.Tests.Input;

public sealed class VirtualStickTests
{
    // The headless window is 540×960: half a canvas unit per pixel, so the 150-unit radius is 75 pixels.
    private const float RadiusPixels = 75f;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so held keys, pointers and canvas
    /// settings do not carry over.
    /// </summary>
    private readonly TestWorld world = new();
    private readonly Canvas canvas;
    private readonly VirtualStick stick;

    public VirtualStickTests()
    {
        SceneNode canvasNode = world.Node("StickCanvas");
        canvasNode.AddComponent<RectTransform>().Stretch();
        canvas = canvasNode.AddComponent<Canvas>();
        SceneNode stickNode = canvasNode.CreateChild("Movement");
        stickNode.AddComponent<RectTransform>().Stretch();
        stick = stickNode.AddComponent<VirtualStick>();
        stick.Background = Image(stickNode, "Base", 300f);
        stick.Handle = Image(stickNode, "Knob", 140f);
    }

    [Fact]
    public void It_appears_where_the_pointer_goes_down_follows_the_drag_within_its_radius_and_lets_go_on_release()
    {
        Step(i => i.PointerDown(new Vector2(200f, 600f)));
        Assert.True(stick.IsTouched);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.True(stick.Background!.Enabled);
        // Pixels double into canvas units: the press at (200, 600) puts the base at (400, 1200).
        Assert.Equal(new Vector2(400f, 1200f), stick.Background.GetComponent<RectTransform>()!.AnchoredPosition);

        Step(i => i.PointerMove(new Vector2(200f + (RadiusPixels / 2f), 600f)));
        // A drag of 37.5 px over the 75 px radius gives half deflection.
        AssertNear(new Vector2(0.5f, 0f), stick.Direction);

        // Beyond the radius the knob stops at the rim and the axes at full deflection; up the screen is +y.
        Step(i => i.PointerMove(new Vector2(200f, 600f - (3f * RadiusPixels))));
        // The drag is 225 px, three times the radius, but the deflection is cut to 1.
        AssertNear(new Vector2(0f, 1f), stick.Direction);
        Assert.Equal(new Vector2(400f, 1200f - 150f), stick.Handle!.GetComponent<RectTransform>()!.AnchoredPosition);

        // A slight wobble inside the dead zone is a touch at rest, not a run.
        Step(i => i.PointerMove(new Vector2(202f, 601f)));
        // The offset of (2, 1) px is about 2.2 px, or 3% of the radius.
        Assert.True(stick.IsTouched);
        Assert.Equal(Vector2.Zero, stick.Direction);

        Step(i => i.PointerUp(new Vector2(202f, 601f)));
        Assert.False(stick.IsTouched);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.Background.Enabled);
        Assert.False(stick.Handle.Enabled);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_touch_at_rest_for_that_frame_only()
    {
        // Both events are queued as one action and arrive in the same frame. A stick that looked
        // only at the pointer's final state would miss the tap.
        Step(i =>
        {
            i.PointerDown(new Vector2(100f, 100f));
            i.PointerUp(new Vector2(100f, 100f));
        });
        Assert.True(stick.IsTouched);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // Runs a frame with no new input, which is what ends the touch.
        Step(_ => { });
        Assert.False(stick.IsTouched);
    }

    [Fact]
    public void A_press_on_an_interface_element_or_while_the_canvas_is_off_never_takes_the_stick()
    {
        SceneNode panel = world.Node("Panel");
        panel.AddComponent<RectTransform>().Stretch();
        // A canvas of its own with a higher sort order puts the button over the stick's canvas.
        panel.AddComponent<Canvas>().SortOrder = 10;
        UIImage button = Image(panel, "Button", 200f);
        button.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, 200f));
        // The helper turns raycasts off, so the button needs them switched on to catch the press.
        button.RaycastTarget = true;

        Step(i => i.PointerDown(new Vector2(50f, 50f)));
        // Moves 50 px up, well past the dead zone, so a stick that had taken the press would show
        // it here.
        Step(i => i.PointerMove(new Vector2(50f, 0f)));
        Assert.False(stick.IsTouched);
        Step(i => i.PointerUp(new Vector2(50f, 0f)));

        canvas.Enabled = false;
        Step(i => i.PointerDown(new Vector2(300f, 600f)));
        // Neither the pointer nor W is released, so both are still held when the canvas comes back
        // on.
        Step(i => i.KeyDown(Key.W));
        Assert.False(stick.IsTouched);
        Assert.Equal(Vector2.Zero, stick.Direction);

        // Switched back on mid-drag: the old drag does not count, the held key does.
        canvas.Enabled = true;
        Step(i => i.PointerMove(new Vector2(400f, 600f)));
        // The move of 100 px to the right would show in x if the old drag counted; only W's upward
        // push is there. Deflection by key leaves the base hidden.
        Assert.Equal(new Vector2(0f, 1f), stick.Direction);
        Assert.False(stick.Background!.Enabled);
    }

    /// <summary>
    /// Two keys at right angles are scaled to length 1, so each axis gets 0.7071. Left and A count
    /// once together and cancel against Right, which leaves the stick touched but at rest. Enter is
    /// not one of its keys.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f, true)]
    [InlineData(new[] { Key.Down }, 0f, -1f, true)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f, true)]
    [InlineData(new[] { Key.Left, Key.A, Key.Right }, 0f, 0f, true)]
    [InlineData(new[] { Key.Space }, 0f, 0f, true)]
    [InlineData(new[] { Key.Enter }, 0f, 0f, false)]
    public void Keys_deflect_it_and_space_touches_it_at_rest(Key[] keys, float x, float y, bool touched)
    {
        Step(i =>
        {
            foreach (Key key in keys)
            {
                i.KeyDown(key);
            }
        });

        AssertNear(new Vector2(x, y), stick.Direction);
        Assert.Equal(touched, stick.IsTouched);
    }

    [Fact]
    public void The_gamepad_stick_deflects_it_and_the_south_button_taps_it()
    {
        Step(i => i.SetGamepad(new Vector2(0.3f, -0.4f), false));
        // The gamepad vector passes through unchanged, with no flip of y and no stretching of its
        // 0.5 length.
        AssertNear(new Vector2(0.3f, -0.4f), stick.Direction);
        Assert.True(stick.IsTouched);

        Step(i => i.SetGamepad(Vector2.Zero, true));
        Assert.True(stick.IsTouched);
        Assert.Equal(Vector2.Zero, stick.Direction);

        Step(i => i.SetGamepad(Vector2.Zero, false));
        Assert.False(stick.IsTouched);
    }

    /// <summary>
    /// Raycasts are off so that the stick's own images do not count as interface elements under the
    /// pointer and block the press.
    /// </summary>
    private static UIImage Image(SceneNode parent, string name, float size)
    {
        SceneNode node = parent.CreateChild(name);
        node.AddComponent<RectTransform>().SizeDelta = new Vector2(size, size);
        UIImage image = node.AddComponent<UIImage>();
        image.Shape = ImageShape.Circle;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Allows 0.0001 on each axis, because normalising and dividing by the radius need not give
    /// exact floats.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.InRange(actual.X, expected.X - 1e-4f, expected.X + 1e-4f);
        Assert.InRange(actual.Y, expected.Y - 1e-4f, expected.Y + 1e-4f);
    }

    /// <summary>
    /// The input is queued before the step so that this very frame processes it; the other order
    /// would leave it for the next one.
    /// </summary>
    private void Step(Action<InputState> input)
    {
        world.Host.Input.Enqueue(input);
        world.Host.Step();
    }
}
