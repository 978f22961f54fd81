namespace Brickway.Game.Core.Helpers;

/// <summary>How an <see cref="AutoDestroy"/> disposes of its object.</summary>
public enum TYPE_DESTROY
{
    /// <summary>Hide the object.</summary>
    DISABLE = 0,

    /// <summary>Return it to the object pool.</summary>
    DESPAWN = 1,

    /// <summary>Destroy it.</summary>
    DESTROY = 2,
}
