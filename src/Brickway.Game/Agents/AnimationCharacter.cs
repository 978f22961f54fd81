namespace Brickway.Game.Agents;

/// <summary>Runner animation ids; the bot states name the one they enter. The animator itself is driven by parameters.</summary>
public enum AnimationCharacter
{
    Idle = 0,
    Move = 1,
    MoveWeapon = 2,
    Attack = 3,
    Fall = 4,
    Win = 5,
    Lose = 6,
}
