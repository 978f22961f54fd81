namespace Brickway.Game.Agents;

/// <summary>A runner's colour slot. NONE is also the colour of loose bricks and unpainted steps; Player1 is always the player.</summary>
public enum TypePlayer
{
    NONE = 0,
    Player1 = 1,
    Player2 = 2,
    Player3 = 3,
    Player4 = 4,
    Player5 = 5,
    Player6 = 6,
}
