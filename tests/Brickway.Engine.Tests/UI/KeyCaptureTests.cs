using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Engine.Tests.UI;

public sealed class KeyCaptureTests
{
    /// <summary>
    /// Pressed, it takes the next key and nothing else hears that key (not the focus moves, not the press of another
    /// button); a modifier alone is no choice; Esc, or the focus going elsewhere, ends it with no key.
    /// </summary>
    [Fact]
    public void Pressed_it_takes_the_next_key_alone_and_gives_up_on_esc_or_when_the_focus_leaves()
    {
        var world = new TestWorld();
        SceneNode canvas = world.Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<FocusScope>();
        KeyCapture capture = Element(canvas, "Capture", new Vector2(0.5f, 0.3f)).AddComponent<KeyCapture>();
        Button other = Element(canvas, "Other", new Vector2(0.5f, 0.7f)).AddComponent<Button>();
        int otherPressed = 0;
        other.OnClick.AddListener(() => otherPressed++);
        var chosen = new List<Key>();
        int cancelled = 0;
        capture.KeyChosen = chosen.Add;
        capture.Cancelled = () => cancelled++;
        // Keys that act wait a moment after a scope comes up.
        world.Host.RunSeconds(InterfaceSystem.KeyGrace + 0.1f);
        world.Runtime.Interface.SetFocus(capture);

        Tap(world, Key.Enter);
        Assert.True(capture.Listening);
        Tap(world, Key.Shift);
        Assert.True(capture.Listening);
        Tap(world, Key.Tab);
        Assert.Same(capture, world.Runtime.Interface.Focused);
        Tap(world, Key.Enter);
        Tap(world, Key.Down);
        Assert.Equal([Key.Tab, Key.Down], chosen);
        Assert.Same(capture, world.Runtime.Interface.Focused);

        Tap(world, Key.Space);
        Tap(world, Key.Escape);
        Assert.False(capture.Listening);
        Assert.Equal(1, cancelled);

        Tap(world, Key.Enter);
        world.Runtime.Interface.SetFocus(other);
        Assert.False(capture.Listening);
        Assert.Equal(2, cancelled);
        Assert.Equal([Key.Tab, Key.Down], chosen);
        Assert.Equal(0, otherPressed);
    }

    private static SceneNode Element(SceneNode canvas, string name, Vector2 anchor)
    {
        SceneNode node = canvas.CreateChild(name);
        node.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, new Vector2(300f, 100f));
        node.AddComponent<UIImage>();
        return node;
    }

    private static void Tap(TestWorld world, Key key)
    {
        world.Host.Input.Enqueue(i =>
        {
            i.KeyDown(key);
            i.KeyUp(key);
        });
        world.Host.Step();
    }
}
