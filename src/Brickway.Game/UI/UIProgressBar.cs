using System.Collections;
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;
using Brickway.Game.Core.Helpers;

namespace Brickway.Game.UI;

/// <summary>
/// A bar that animates to each new value in 0.3 s. A fall without <c>reverse</c> wraps round: the bar fills up,
/// empties and fills again to the new value. It shows the value by its fill fraction, or by its width when
/// <see cref="Sliced"/>; a marker can ride the end of the fill.
/// </summary>
public sealed class UIProgressBar : Component
{
    public const float AnimTime = 0.3f;

    public UIText? ProgressLb;
    public UIImage? FG;
    public UIImage? BG;
    public UIImage? Thumb;
    public bool Sliced;

    private float value;

    public float Value => value;

    public void SetValue(float newValue, bool reverse)
    {
        if (FG is null)
        {
            value = newValue;
            return;
        }

        if (!Sliced)
        {
            if (!reverse && newValue < value)
            {
                StopAllRoutines();
                StartRoutine(Fill(value, newValue));
            }
            else
            {
                Utils.ChangeImageFill(FG, value, newValue, AnimTime);
            }
        }
        else
        {
            float maxW = WidthOf(BG);
            if (!reverse && maxW * newValue < maxW * value)
            {
                StopAllRoutines();
                StartRoutine(Slice(maxW * value, maxW * newValue, maxW));
            }
            else
            {
                Utils.ChangeImageWidth(FG, maxW * newValue, AnimTime);
            }
        }

        value = newValue;
    }

    public IEnumerator Fill(float oldValue, float newValue)
    {
        float before = oldValue;
        float first = 1f - oldValue;
        float total = first + newValue;
        float d1 = total <= 0f ? 0f : first / total * AnimTime;
        float d2 = total <= 0f ? 0f : newValue / total * AnimTime;
        if (d1 > 0f)
        {
            Utils.ChangeImageFill(FG!, before, 1f, d1);
            yield return Yielders.Get(d1);

            // The rise may have a last step to make this frame; it must not land after the drop.
            FG!.KillTweens();
            FG!.FillAmount = 0f;
        }

        if (d2 > 0f)
        {
            Utils.ChangeImageFill(FG!, 0f, newValue, d2);
        }
    }

    public IEnumerator Slice(float oldValue, float newValue, float maxW)
    {
        float first = maxW - oldValue;
        float total = first + newValue;
        float d1 = total <= 0f ? 0f : first / total * AnimTime;
        float d2 = total <= 0f ? 0f : newValue / total * AnimTime;
        RectTransform rect = FG!.GetComponent<RectTransform>()!;
        if (d1 > 0f)
        {
            Utils.ChangeImageWidth(FG, maxW, d1);
            yield return Yielders.Get(d1);
            rect.Node.KillTweens();
            rect.SizeDelta = new Vector2(0f, rect.SizeDelta.Y);
        }

        if (d2 > 0f)
        {
            Utils.ChangeImageWidth(FG, newValue, d2);
        }
    }

    // After the frame's tweens, so the marker sits where the fill is drawn.
    protected override void LateUpdate()
    {
        if (Sliced || Thumb is null || FG is null)
        {
            return;
        }

        float fill = FG.FillAmount;
        if (fill > 0.96f)
        {
            Thumb.Enabled = false;
            return;
        }

        Thumb.Enabled = true;
        Vector3 p = Thumb.Node.LocalPosition;
        Thumb.Node.LocalPosition = new Vector3((fill - 0.5f) * WidthOf(FG), p.Y, p.Z);
    }

    /// <summary>An image's laid-out width in canvas units (its own size until the interface has laid it out).</summary>
    private static float WidthOf(UIImage? image)
    {
        RectTransform? rect = image?.GetComponent<RectTransform>();
        if (rect is null)
        {
            return 0f;
        }

        return rect.LastRect.Width > 0f ? rect.LastRect.Width / MathF.Max(1e-4f, rect.FeedbackScale * rect.Node.LocalScale.X) : rect.SizeDelta.X;
    }
}
