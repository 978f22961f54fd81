using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Autoplay;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.UI;

namespace Brickway.Game.World;

/// <summary>
/// Pauses a running race when the player presses Esc (and no popup or screen took the key) or when the window loses
/// focus. Nothing is paused outside a race, behind a popup, while an ad holds the game, or in unattended play.
/// </summary>
public sealed class PauseWatcher : Component
{
    private bool hadFocus = true;

    protected override void Update()
    {
        bool focus = Runtime.Display.HasFocus;
        bool lostFocus = hadFocus && !focus;
        hadFocus = focus;

        InputState input = Runtime.Input;
        bool esc = input.IsKeyPressed(Key.Escape) && !input.KeysTakenByInterface;
        if ((esc || lostFocus) && CanPause())
        {
            PopupPause.Show();
        }
    }

    /// <summary>A popup is up other than the controls' hint (a notice over the play area, which pauses with the race).</summary>
    private static bool OtherPopupUp(GUIManager gui)
    {
        foreach (UIPanel popup in gui.showingPopups)
        {
            if (popup is not PopupTut)
            {
                return true;
            }
        }

        return false;
    }

    private bool CanPause()
    {
        GUIManager? gui = GUIManager.Instance;
        if (PopupPause.IsPaused || Runtime.Time.TimeScale <= 0f || gui is null || OtherPopupUp(gui) || Runtime.FindObjectOfType<AutoPlayer>() is not null)
        {
            return false;
        }

        // The continue screen's countdown pauses too: Esc there is the pause reflex of a runner flying off the edge.
        if (gui.GetCurrentScreen() is ContinueScreen { } offer && offer.Node.ActiveSelf)
        {
            return true;
        }

        return Context.isPlaying && gui.GetCurrentScreen() is not { Node.ActiveSelf: true } && GamePlayManager.Instance?.charracterPlayer is { isDead: false };
    }
}
