namespace Brickway.Game.UI;

/// <summary>Panel kinds; each but NONE and UI has its own layer.</summary>
public enum PANEL_TYPE
{
    NONE = 0,
    UI = 1,
    SCREEN = 2,
    POPUP = 3,
    NOTIFICATION = 4,
    LOADING = 5,
}
