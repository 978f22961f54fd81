/*
 * Pairs each listed panel id with the Build method of its screen or popup, and is run by
 * SplashScene while it builds the interface, once the canvas layers and the loading overlay exist.
 */
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.UI;

namespace Brickway.Game.Content;

/// <summary>The panel recipes the panel manager copies from.</summary>
public static class PanelTemplates
{
    /// <summary>
    /// Appends to the caller's collection without looking for entries already there, so run it once
    /// per PanelInstance; a second run would add every pair again.
    /// </summary>
    public static void AddTo(PanelInstance panels)
    {
        // Build is handed over as a delegate, not called, so registering a panel runs none of its
        // building code.
        panels.Instances.Add(new PanelTemplate(UI_PANEL.MainScreen, MainScreen.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.VictoryScreen, VictoryScreen.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.DefeatScreen, DefeatScreen.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.ContinueScreen, ContinueScreen.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.PopupSetting, PopupSetting.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.PopupQualified, PopupQualified.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.PopupTut, PopupTut.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.PopupConfirm, PopupConfirm.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.GalleryScreen, GalleryScreen.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.PopupWarning, PopupWarning.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.PopupNointernet, PopupNointernet.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.PopupPause, PopupPause.Build));
        panels.Instances.Add(new PanelTemplate(UI_PANEL.PopupDaily, PopupDaily.Build));
    }
}
