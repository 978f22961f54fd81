using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line or paragraph of text, vertically centred in its rectangle.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of the text in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public Rendering.Color Color { get; set; } = Rendering.Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>An outline drawn around the glyphs for reading over busy backgrounds; transparent for none.</summary>
    public Rendering.Color Outline { get; set; } = Rendering.Color.Clear;

    /// <summary>Breaks lines at spaces where they would run past the rectangle's width; new lines always break.</summary>
    public bool Wrap { get; set; } = true;
}
