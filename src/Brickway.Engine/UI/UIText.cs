using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>
/// A line or paragraph of text in its rectangle. With <see cref="RichText"/> a little markup is understood —
/// &lt;b&gt;, &lt;color=#RRGGBB&gt; (or a colour name), &lt;size=N&gt; and their closing tags; without it the text shows
/// exactly as typed, markup and all, which is how names and other player text are shown.
/// </summary>
public sealed class UIText : Component
{
    private string text = string.Empty;
    private float fontSize = 48f;
    private float minFontSize = 24f;
    private bool bestFit;
    private bool wrap = true;
    private bool richText;
    private TextAlign align = TextAlign.Center;
    private VerticalAlign verticalAlign = VerticalAlign.Middle;
    private TextOverflow overflow = TextOverflow.Overflow;
    private TextLayout? layout;

    public string Text
    {
        get => text;
        set => Change(ref text, value ?? string.Empty);
    }

    /// <summary>Height of the text in canvas units (the largest size when fitting).</summary>
    public float FontSize
    {
        get => fontSize;
        set => Change(ref fontSize, value);
    }

    /// <summary>With <see cref="BestFit"/>, the size the text may shrink to before it overflows.</summary>
    public float MinFontSize
    {
        get => minFontSize;
        set => Change(ref minFontSize, value);
    }

    /// <summary>Shrinks the text, down to <see cref="MinFontSize"/>, until it fits its rectangle.</summary>
    public bool BestFit
    {
        get => bestFit;
        set => Change(ref bestFit, value);
    }

    /// <summary>Breaks lines at spaces (or inside a word longer than the line) where they would run past the width; new lines always break.</summary>
    public bool Wrap
    {
        get => wrap;
        set => Change(ref wrap, value);
    }

    public bool RichText
    {
        get => richText;
        set => Change(ref richText, value);
    }

    public TextAlign Align
    {
        get => align;
        set => Change(ref align, value);
    }

    public VerticalAlign VerticalAlign
    {
        get => verticalAlign;
        set => Change(ref verticalAlign, value);
    }

    public TextOverflow Overflow
    {
        get => overflow;
        set => Change(ref overflow, value);
    }

    public Rendering.Color Color { get; set; } = Rendering.Color.White;

    /// <summary>An outline drawn around the glyphs for reading over busy backgrounds; transparent for none.</summary>
    public Rendering.Color Outline { get; set; } = Rendering.Color.Clear;

    /// <summary>Text does not take the pointer unless asked to.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Grows with every change that moves a glyph.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>The text laid out in a rectangle of <paramref name="size"/> canvas units; made again only when something it depends on changed.</summary>
    public TextLayout GetLayout(System.Numerics.Vector2 size)
    {
        layout ??= new TextLayout();
        IFontMetrics metrics = Node.Runtime.GetService<IFontMetrics>() ?? ApproximateFontMetrics.Instance;
        layout.Update(this, size, metrics);
        return layout;
    }

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            LayoutVersion++;
        }
    }
}
