namespace Brickway.Game.Core;

/// <summary>Tag, object and animation names the game hands to the engine, and the box respawn time.</summary>
public static class GameConst
{
    public const string GROUND1 = "Ground1";
    public const string GROUND2 = "Ground2";
    public const string GROUND3 = "Ground3";
    public const string DESTINATION = "Destination";
    public const string OUTSIDE = "Outside";
    public const string IDLE = "Idle";
    public const string ACTIVE = "Active";
    public const string ATTACK = "Attack";
    public const string RUN = "Run";
    public const string FALL = "Fall";
    public const string WIN = "Win";
    public const string LOSE = "Lose";
    public const string WATER_PLANE = "WaterPlane";
    public const string JOYSTICK = "Movement";

    /// <summary>Seconds before a broken box is replaced.</summary>
    public const float TIME_RESPAWN_BOX = 9;
}
