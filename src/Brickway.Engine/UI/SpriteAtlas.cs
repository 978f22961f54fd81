namespace Brickway.Engine.UI;

/// <summary>Sprites looked up by name. The host turns the whole atlas into one texture the first time it draws it.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> sprites = new();

    public SpriteAtlas(string name) => Name = name;

    public string Name { get; }

    /// <summary>Every sprite, in the order added (the host packs them in this order).</summary>
    public IReadOnlyList<Sprite> Sprites => sprites;

    /// <summary>Grows with every change, so the host knows to draw the texture again.</summary>
    public int Version { get; private set; }

    /// <summary>Adds a sprite; a second one of the same name replaces the first.</summary>
    public Sprite Add(Sprite sprite)
    {
        if (byName.TryGetValue(sprite.Name, out Sprite? old))
        {
            sprites[sprites.IndexOf(old)] = sprite;
        }
        else
        {
            sprites.Add(sprite);
        }

        byName[sprite.Name] = sprite;
        sprite.Atlas = this;
        Version++;
        return sprite;
    }

    /// <summary>The sprite of that name, or none.</summary>
    public Sprite? GetSprite(string name) => byName.GetValueOrDefault(name);
}
