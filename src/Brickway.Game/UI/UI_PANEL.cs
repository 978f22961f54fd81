namespace Brickway.Game.UI;

/// <summary>Panel ids. A name's words decide its layer (see <c>GameHelper.GetPanelType</c>).</summary>
public enum UI_PANEL
{
    NONE = 0,
    PopupConfirm = 1,
    MainScreen = 2,
    PopupSetting = 3,
    VictoryScreen = 4,
    DefeatScreen = 5,
    ContinueScreen = 6,
    PopupQualified = 7,
    PopupTut = 8,
    PopupNointernet = 9,
    PopupWarning = 10,

    /// <summary>The developer's look at every widget, icon and transition (<c>--gallery</c>).</summary>
    GalleryScreen = 11,

    /// <summary>The race paused (Esc or the window losing focus).</summary>
    PopupPause = 12,

    /// <summary>The end of a daily race: its result, the day's best, the days in a row.</summary>
    PopupDaily = 13,
}
