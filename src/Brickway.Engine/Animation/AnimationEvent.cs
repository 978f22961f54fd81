namespace Brickway.Engine.Animation;

/// <summary>A named moment of a clip; the animator calls the handler registered under <see cref="Name"/> when play passes it.</summary>
public readonly record struct AnimationEvent(float Time, string Name);
