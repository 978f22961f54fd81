namespace Brickway.Engine.Animation;

/// <summary>A state of an animator controller: the clip it plays and the transitions that leave it.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip clip, int index)
    {
        Name = name;
        Clip = clip;
        Index = index;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Play speed of the clip in this state.</summary>
    public float Speed { get; set; } = 1f;

    internal int Index { get; }

    internal List<AnimatorTransition> Transitions { get; } = new();
}
