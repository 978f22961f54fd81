using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Game.UI;

/// <summary>An image whose picture is looked up by name in a sprite atlas.</summary>
public sealed class UISprite : Component
{
    public SpriteAtlas? Atlas;
    public UIImage? image;

    public void SetSprite(string spriteName)
    {
        if (Atlas is not null && image is not null)
        {
            image.Sprite = Atlas.GetSprite(spriteName);
        }
    }

    public void SetAlpha(float alpha)
    {
        if (image is not null)
        {
            image.Color = image.Color.WithAlpha(alpha);
        }
    }

    public void SetColor(Color c)
    {
        if (image is not null)
        {
            image.Color = c;
        }
    }

    /// <summary>The image takes its sprite's own size.</summary>
    public void MakePixelPerfect() => image?.SetNativeSize();

    public void Hide()
    {
        if (image is not null)
        {
            image.Enabled = false;
        }
    }

    public void Show()
    {
        if (image is not null)
        {
            image.Enabled = true;
        }
    }

    // Taken as soon as the sprite exists too, so a cell filled in the frame it is made already shows its icon.
    protected override void OnCreate() => image ??= GetComponent<UIImage>();

    protected override void Start() => image ??= GetComponent<UIImage>();
}
