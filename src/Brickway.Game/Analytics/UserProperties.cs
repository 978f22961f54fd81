namespace Brickway.Game.Analytics;

/// <summary>Names of the user properties (no step of the game sets one yet).</summary>
public static class UserProperties
{
    public static readonly string VERSION_INSTALL = "version_install";
    public static readonly string GEM = "gem";
    public static readonly string TIME_PLAY = "time_play";
    public static readonly string DAY_PLAY = "day_play";
    public static readonly string UserID = "user_profile_id";
}
