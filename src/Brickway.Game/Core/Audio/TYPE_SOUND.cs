namespace Brickway.Game.Core.Audio;

/// <summary>Sound-effect ids; any part of the game plays one with <see cref="AudioAssistant.Shot"/>.</summary>
public enum TYPE_SOUND
{
    /// <summary>Plays nothing.</summary>
    NONE = -1,

    /// <summary>A runner is knocked down.</summary>
    ON_HIT = 0,

    /// <summary>No flow of the game plays it.</summary>
    COIN = 1,

    /// <summary>A box breaks.</summary>
    HIT_BOX = 2,

    /// <summary>The player's runner falls off the course.</summary>
    FALLING = 3,

    /// <summary>A start-brick upgrade is bought.</summary>
    LEVEL_UP = 4,

    /// <summary>A bot wins the race.</summary>
    DEFEAT = 5,

    /// <summary>Interface buttons; also what an id without a clip of its own plays.</summary>
    BUTTON = 6,

    /// <summary>A runner swings.</summary>
    ATTACK = 7,

    /// <summary>The player wins, or first reaches a higher floor.</summary>
    VICTORY = 8,

    /// <summary>The player paints a bridge step.</summary>
    CREATE_BRIDGE = 9,

    /// <summary>The player takes a brick (one of three pops, chosen at random).</summary>
    POP_1 = 10,
    POP_2 = 11,
    POP_3 = 12,
}
