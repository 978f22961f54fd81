using System.Numerics;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;

namespace Brickway.Game.UI;

/// <summary>The progress bar's two tweens.</summary>
public static class Utils
{
    public static Tween ChangeImageFill(UIImage image, float start, float end, float duration)
    {
        image.FillAmount = start;
        return image.TweenFill(end, duration);
    }

    /// <summary>Tweens the element's width to <paramref name="end"/>; the height stays what it is now.</summary>
    public static Tween ChangeImageWidth(UIImage image, float end, float duration)
    {
        RectTransform rect = image.GetComponent<RectTransform>()!;
        return rect.TweenSize(new Vector2(end, rect.SizeDelta.Y), duration);
    }
}
