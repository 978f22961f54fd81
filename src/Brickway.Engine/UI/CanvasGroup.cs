using Brickway.Engine.Mathematics;
using Brickway.Engine.SceneGraph;

namespace Brickway.Engine.UI;

/// <summary>Fades an element and everything under it, and can make it ignore the pointer.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = MathUtil.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}
