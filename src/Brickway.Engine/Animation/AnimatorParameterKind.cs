namespace Brickway.Engine.Animation;

public enum AnimatorParameterKind
{
    Bool,

    /// <summary>Set once, stays set until a transition that tests it is taken (which clears it) or it is reset.</summary>
    Trigger,
}
