namespace Brickway.Engine.Tweening;

/// <summary>The shape of a tween's progress over its duration. Evaluated by <see cref="Easing.Evaluate"/>.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InExpo,
    OutExpo,
    InOutExpo,

    /// <summary>Pulls back a little before leaving.</summary>
    InBack,

    /// <summary>Overshoots the end a little and settles.</summary>
    OutBack,
    InOutBack,
    InElastic,

    /// <summary>Springs past the end and rings down.</summary>
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
