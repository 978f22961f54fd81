namespace Brickway.Engine.Rendering;

/// <summary>A surface look: a colour, lit or not. Shared between renderers; change a copy for one object.</summary>
public sealed class Material
{
    public Material(string name, Color color, bool unlit = false)
    {
        Name = name;
        Color = color;
        Unlit = unlit;
    }

    public string Name { get; }

    public Color Color { get; set; }

    /// <summary>Drawn at full colour, ignoring the light (water highlights, effects).</summary>
    public bool Unlit { get; set; }

    public Material Copy() => new(Name, Color, Unlit);
}
