namespace Brickway.Game.Core.Startup;

/// <summary>Scene numbers: positions in the build list. Three levels in a row share an environment.</summary>
public enum SCENE_INDEX
{
    NONE = -1,
    Splash = 0,
    Gameplay = 1,
    Level1 = 2,
    Level2 = 3,
    Level3 = 4,
    Level4 = 5,
    Level5 = 6,
}
