namespace Brickway.Engine.Tweening;

/// <summary>Which vector of its target a <see cref="VectorTween"/> writes.</summary>
internal enum VectorProperty
{
    Position,
    LocalPosition,
    LocalScale,
    AnchoredPosition,
    SizeDelta,
    Custom,
}
