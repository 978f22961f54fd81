namespace Brickway.Game.UI;

/// <summary>One timed animation of a <see cref="UITweener"/>: what, after how long, for how long, from which value to which.</summary>
public sealed class AnimUISetup
{
    public UITweener.ANIM Anim;
    public float Delay;
    public float Duration;
    public float ValueFrom;
    public float ValueTo;
}
