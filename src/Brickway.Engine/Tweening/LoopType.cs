namespace Brickway.Engine.Tweening;

/// <summary>What a tween does at the end of a pass when it has loops left.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play forward again.</summary>
    Restart,

    /// <summary>Play backward to the start value, then forward again, and so on.</summary>
    Yoyo,
}
