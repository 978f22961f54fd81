namespace Brickway.Engine.UI;

/// <summary>
/// A named picture of an atlas. It is described as vector layers; the host draws them into the atlas texture at
/// start-up, large and filtered, so the sprite stays sharp at any size it is shown at. Its width and height are
/// its native size in canvas units.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, VectorPicture picture)
    {
        Name = name;
        Picture = picture;
    }

    public string Name { get; }

    public VectorPicture Picture { get; }

    /// <summary>The atlas it was added to; the host draws it from that atlas's texture.</summary>
    public SpriteAtlas? Atlas { get; internal set; }

    public float Width => Picture.Width;

    public float Height => Picture.Height;

    public override string ToString() => Name;
}
