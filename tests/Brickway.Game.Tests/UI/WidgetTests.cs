/*
 * Exercises the small widgets: progress bar, typewriter, toggle group, labels, item cells and
 * radial images. Widgets that change over time are built on kept nodes and advanced with the host,
 * because their visible state follows in later frames; the others are checked straight after the
 * call. Bar and Writer assemble the node trees that the first two need.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.UI;

namespace Brickway.Game.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly GameHarness game = GameHarness.Boot(steps: 5);

    public void Dispose() => game.Dispose();

    /// <summary>A node that survives the start-up scene's hand-over to the race scene.</summary>
    private SceneNode Node(string name)
    {
        SceneNode node = game.Runtime.CreateNode(name);
        game.Runtime.KeepAcrossLoads(node);
        return node;
    }

    [Fact]
    public void A_fall_without_reverse_wraps_round_through_full_and_empty_and_with_reverse_goes_straight_down()
    {
        UIProgressBar bar = Bar();
        // Brings the fill up to 0.8 first, so that the next value is a fall.
        bar.SetValue(0.8f, true);
        game.Host.RunSeconds(0.5f);
        bar.SetValue(0.2f, false);
        // Value takes the new number at once, while the fill needs frames to catch up.
        Assert.Equal(0.2f, bar.Value);
        var seen = new List<float>();
        for (int i = 0; i < 24; i++)
        {
            game.Host.Step();
            seen.Add(bar.FG!.FillAmount);
        }

        Assert.True(seen.Max() > 0.97f, "the bar fills up first");
        // The minimum is searched from the peak onwards, so the drop to nothing has to come after
        // the bar was full.
        int top = seen.IndexOf(seen.Max());
        Assert.True(seen.Skip(top).Min() < 0.1f, "then empties and starts again from nothing: " + string.Join(" ", seen.Select(v => v.ToString("0.00"))));
        Assert.Equal(0.2f, seen[^1], 3);

        bar.SetValue(0.8f, true);
        game.Host.RunSeconds(0.5f);
        bar.SetValue(0.2f, true);
        // Starts above any expected fill, so the first comparison passes and the later ones
        // compare neighbouring frames.
        float previous = 1f;
        for (int i = 0; i < 24; i++)
        {
            game.Host.Step();
            // The small tolerance allows for float rounding between two frames.
            Assert.True(bar.FG!.FillAmount <= previous + 1e-5f, $"a reversed fall only falls: {previous} then {bar.FG.FillAmount}");
            previous = bar.FG.FillAmount;
        }

        Assert.Equal(0.2f, previous, 3);
    }

    [Fact]
    public void The_end_marker_hides_above_0_96_and_otherwise_sits_at_the_end_of_the_fill()
    {
        UIProgressBar bar = Bar();
        bar.FG!.FillAmount = 0.98f;
        // The marker is brought up to date in the frame step, not when the fill is assigned.
        game.Host.Step();
        Assert.False(bar.Thumb!.Enabled);
        bar.FG.FillAmount = 0.75f;
        game.Host.Step();
        Assert.True(bar.Thumb.Enabled);
        // Positions count from the middle of the 800 wide track: (0.75 - 0.5) * 800 = 200.
        Assert.Equal(0.25f * 800f, bar.Thumb.Node.LocalPosition.X, 2);
    }

    [Fact]
    public void The_typewriter_adds_a_word_at_a_time_and_then_shows_the_whole_text()
    {
        (UITypeWriter writer, UILabel label) = Writer();
        writer.Init("bricks make the way", 3f);
        writer.StartEffect();
        game.Host.Step();
        // Each word is added with a space before it, so partial text begins with one. The finished
        // text replaces it without that space.
        Assert.Equal(" bricks", label.Text);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(" bricks make", label.Text);
        game.Host.RunSeconds(1.05f);
        Assert.Equal("bricks make the way", label.Text);
        Assert.True(writer.IsFinished);

        writer.Init("one", 3f);
        writer.StartEffect();
        game.Host.Step();
        // With a single word the first step already reaches the end, so the leading space is gone.
        Assert.Equal("one", label.Text);
        writer.Init("at once", 0f);
        writer.StartEffect();
        // With a speed of zero the whole text is there when StartEffect returns, without a step.
        Assert.Equal("at once", label.Text);
    }

    [Fact]
    public void Selecting_the_toggle_that_is_on_calls_it_again_and_turns_every_other_off()
    {
        UIToggleGroup group = Node("Group").AddComponent<UIToggleGroup>();
        var marks = new List<SceneNode>();
        int calls = 0;
        for (int i = 0; i < 3; i++)
        {
            UIToggle t = Node("T" + i).AddComponent<UIToggle>();
            SceneNode mark = Node("Mark" + i);
            t.toggleObj.Add(mark);
            // The link is set from both sides: the toggle refers to its group and the group lists
            // the toggle.
            t.group = group;
            group.listToggle.Add(t);
            marks.Add(mark);
        }

        group.listToggle[1].OnToggleEvent.AddListener(() => calls++);
        group.listToggle[1].Select();
        group.listToggle[1].Select();
        // The second Select found the toggle already on and still raised the event.
        Assert.Equal(2, calls);
        Assert.Equal(new[] { false, true, false }, marks.Select(m => m.ActiveSelf));
    }

    [Fact]
    public void Labels_keep_their_text_without_components_and_items_fill_from_the_atlas()
    {
        UILabel bare = Node("Bare").AddComponent<UILabel>();
        bare.Text = "kept";
        Assert.Equal("kept", bare.Text);

        SceneNode cell = Node("Cell");
        UIItem item = cell.AddComponent<UIItem>();
        // Built with a different sprite, so the coin found below must have been put there by Init.
        item.ItemIcon = Brickway.Game.Content.NodeBuilder.Icon(cell, "Icon", "lock", 10f);
        item.QuantityLb = bare;
        item.PixelPerfect = true;
        item.Init(Brickway.Game.Content.Icons.Coin, 1234567);
        // The expected text is formatted here as well, so the check holds whatever digit grouping
        // the current culture uses.
        Assert.Equal((1234567L).ToString("n0"), bare.Text);
        Assert.Equal(Brickway.Game.Content.Icons.Coin, item.ItemIcon.image!.Sprite!.Name);
        Assert.Equal(new Vector2(128f, 128f), item.ItemIcon.GetComponent<RectTransform>()!.SizeDelta);
    }

    /// <summary>
    /// The start angle runs clockwise from the top: 0, right 90, bottom 180, left 270. The sweep is
    /// the fill, held between 0 and 1, times 360, and negative when anticlockwise: 0.5 gives -180,
    /// 1.3 gives 360 and -0.2 gives 0.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 0.25f, 0f, 90f)]
    [InlineData(FillOrigin.Right, false, 0.5f, 90f, -180f)]
    [InlineData(FillOrigin.Left, true, 1.3f, 270f, 360f)]
    [InlineData(FillOrigin.Bottom, true, -0.2f, 180f, 0f)]
    public void A_radial_fill_starts_at_its_origin_turns_its_way_and_never_wraps_past_a_full_turn(FillOrigin origin, bool clockwise, float fill, float start, float sweep)
    {
        UIImage image = Node("Ring").AddComponent<UIImage>();
        image.FillMethod = FillMethod.Radial;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = fill;
        Assert.Equal((start, sweep), image.RadialSweep());
    }

    private UIProgressBar Bar()
    {
        SceneNode canvas = Node("BarCanvas");
        canvas.AddComponent<Canvas>();
        SceneNode track = canvas.CreateChild("Track");
        track.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 40f));
        UIProgressBar bar = track.AddComponent<UIProgressBar>();
        bar.BG = track.AddComponent<UIImage>();
        SceneNode fill = track.CreateChild("Fill");
        fill.AddComponent<RectTransform>().Stretch();
        bar.FG = fill.AddComponent<UIImage>();
        bar.FG.FillAmount = 0f;
        SceneNode thumb = track.CreateChild("Thumb");
        thumb.AddComponent<RectTransform>();
        bar.Thumb = thumb.AddComponent<UIImage>();
        // One step lets the new widgets run a frame before the test sets values.
        game.Host.Step();
        return bar;
    }

    /// <summary>
    /// Label and writer share one node, but the writer's reference to the label is still set by
    /// hand.
    /// </summary>
    private (UITypeWriter Writer, UILabel Label) Writer()
    {
        SceneNode node = Node("Writer");
        UILabel label = node.AddComponent<UILabel>();
        UITypeWriter writer = node.AddComponent<UITypeWriter>();
        writer.Label = label;
        return (writer, label);
    }
}
