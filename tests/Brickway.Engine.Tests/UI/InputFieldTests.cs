/*
 * Works a text input field the way a player does, by pointer, keys and typed characters. The
 * constructor builds a canvas with one field and its text, and records what the submit and
 * end-edit events report. The helpers at the end each queue input and run one frame, so a test
 * reads as a series of frames with checks between them. The fitted-column test builds its own
 * world, because it needs a scaled parent.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private readonly TestWorld world = new();
    private readonly InputField field;
    /// <summary>
    /// Kept apart from the list below because leaving the field by Escape must end the edit, while
    /// Enter raises both events.
    /// </summary>
    private readonly List<string> submitted = new();
    private readonly List<string> ended = new();

    public InputFieldTests()
    {
        SceneNode canvas = world.Node("Canvas");
        canvas.AddComponent<Canvas>();
        SceneNode box = canvas.CreateChild("Field");
        box.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 100f));
        box.AddComponent<UIImage>();
        box.AddComponent<FocusScope>();
        field = box.AddComponent<InputField>();
        SceneNode textNode = box.CreateChild("Text");
        textNode.AddComponent<RectTransform>().Stretch();
        field.TextComponent = textNode.AddComponent<UIText>();
        // The limit counts UTF-16 units, so an emoji made of two halves takes two of the six.
        field.CharacterLimit = 6;
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        // Layout happens during a frame, so one is run before any test clicks on the field.
        world.Host.RunFrames(1);
    }

    [Fact]
    public void A_click_starts_editing_typing_inserts_Enter_submits_and_the_limit_never_splits_a_pair()
    {
        Step(i =>
        {
            i.PointerDown(new Vector2(270f, 480f));
            i.PointerUp(new Vector2(270f, 480f));
        });
        Assert.True(field.IsEditing);
        // The control character is dropped and the '<' stays, leaving five units.
        Type("Zoë\u0007<b");
        Assert.Equal("Zoë<b", field.Text);
        Assert.Equal("Zoë<b", field.TextComponent!.Text);
        // With rich text off, a typed '<' is shown as a letter and cannot open a tag.
        Assert.False(field.TextComponent.RichText);

        // One unit of room left: the two halves of an emoji do not fit, so neither goes in.
        Type("😀");
        Assert.Equal("Zoë<b", field.Text);
        Press(Key.Backspace);
        // Four units and the emoji's two come to exactly six, which is still allowed.
        Type("😀");
        Assert.Equal("Zoë<😀", field.Text);
        // One Backspace removes both halves; leaving one would make the text invalid.
        Press(Key.Backspace);
        Assert.Equal("Zoë<", field.Text);

        Press(Key.Enter);
        Assert.Equal(new[] { "Zoë<" }, submitted);
        Assert.Equal(new[] { "Zoë<" }, ended);
        Assert.False(field.IsEditing);
    }

    [Fact]
    public void Selection_by_keys_and_the_clipboard_work_and_Space_belongs_to_the_text()
    {
        // Zero means no limit: the text grows to eight units, past the six set in the constructor.
        field.CharacterLimit = 0;
        field.Text = "brick";
        world.Runtime.Interface.SetFocus(field);
        // Submitting a focused field starts the edit with the whole text selected, from anchor 0
        // to caret 5.
        field.Submit();
        Assert.Equal(0, field.SelectionAnchor);
        Assert.Equal(5, field.CaretPosition);

        Press(Key.Home);
        Step(i =>
        {
            // Shift goes down here and comes up only two steps later, so both presses of Right
            // extend one selection over "br".
            i.KeyDown(Key.Shift);
            i.KeyDown(Key.Right);
            i.KeyUp(Key.Right);
        });
        Step(i =>
        {
            i.KeyDown(Key.Right);
            i.KeyUp(Key.Right);
        });
        Step(i => i.KeyUp(Key.Shift));
        Ctrl(Key.C);
        // End also drops the selection; otherwise the typed space would replace "br".
        Press(Key.End);
        Type(" ");
        Ctrl(Key.V);
        Assert.Equal("brick br", field.Text);
        Assert.True(world.Runtime.Input.KeysTakenByInterface || field.IsEditing);

        Ctrl(Key.A);
        Ctrl(Key.X);
        Assert.Equal(string.Empty, field.Text);
        Ctrl(Key.V);
        Assert.Equal("brick br", field.Text);
        Press(Key.Escape);
        Assert.False(field.IsEditing);
        Assert.Equal(new[] { "brick br" }, ended);
    }

    /// <summary>In a column shrunk to fit the window, a click on a drawn letter puts the caret at that letter.</summary>
    [Fact]
    public void In_a_fitted_column_a_click_puts_the_caret_where_the_letter_is_drawn()
    {
        var fitted = new TestWorld();
        SceneNode canvas = fitted.Node("Canvas");
        canvas.AddComponent<Canvas>();
        SceneNode column = canvas.CreateChild("Column");
        RectTransform columnRect = column.AddComponent<RectTransform>();
        columnRect.AnchorMin = new Vector2(0.5f, 0f);
        columnRect.AnchorMax = new Vector2(0.5f, 1f);
        // Twice the reference width, so fitting the column into its parent has to halve it.
        columnRect.SizeDelta = new Vector2(2 * Canvas.ReferenceWidth, 0f);
        columnRect.FitInParent = true;
        SceneNode box = column.CreateChild("Field");
        box.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200f, 200f));
        box.AddComponent<UIImage>();
        box.AddComponent<FocusScope>();
        InputField wide = box.AddComponent<InputField>();
        SceneNode textNode = box.CreateChild("Text");
        RectTransform textRect = textNode.AddComponent<RectTransform>().Stretch();
        wide.TextComponent = textNode.AddComponent<UIText>();
        wide.TextComponent.FontSize = 96f;
        wide.TextComponent.Align = TextAlign.Left;
        wide.Text = "abcdefgh";
        fitted.Host.RunFrames(1);
        // Makes sure the column really is scaled, since at scale 1 the caret check would prove
        // nothing about fitting.
        Assert.Equal(0.5f, textRect.LastContentScale, 3);

        // Where the letter f (index 5) is drawn: its place in the text's own layout, at the content scale.
        Rect r = textRect.LastRect;
        float k = textRect.LastContentScale;
        // The layout works in unscaled units, so the drawn size is divided by the scale to get the
        // same line as on screen.
        LaidGlyph f = wide.TextComponent.GetLayout(new Vector2(r.Width / k, r.Height / k)).Glyphs.ToArray().First(g => g.Source == 5);
        // A quarter into the letter is nearer its left edge, so the caret belongs before it, at 5
        // and not 6.
        Vector2 canvasPoint = new Vector2(r.X, r.Y) + (new Vector2(f.X + (f.Advance * 0.25f), f.Y + (f.Size * 0.5f)) * k);
        Vector2 at = canvasPoint * UILayout.Scale(fitted.Runtime.Display);
        // Queued by hand, because the Step helper drives the shared world and not this one.
        fitted.Host.Input.Enqueue(i =>
        {
            i.PointerDown(at);
            i.PointerUp(at);
        });
        fitted.Host.Step();

        Assert.True(wide.IsEditing);
        Assert.Equal(5, wide.CaretPosition);
    }

    private void Type(string text) => Step(i =>
    {
        foreach (char c in text)
        {
            i.TypeCharacter(c);
        }
    });

    private void Press(Key key) => Step(i =>
    {
        i.KeyDown(key);
        i.KeyUp(key);
    });

    private void Ctrl(Key key) => Step(i =>
    {
        // Control goes down first and up last, so the other key is pressed while it is held.
        i.KeyDown(Key.Control);
        i.KeyDown(key);
        i.KeyUp(key);
        i.KeyUp(Key.Control);
    });

    private void Step(Action<InputState> input)
    {
        // The input is queued before the frame runs, so that this same frame handles it.
        world.Host.Input.Enqueue(input);
        world.Host.Step();
    }
}
