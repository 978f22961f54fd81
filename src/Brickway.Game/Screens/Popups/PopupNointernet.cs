using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.UI;

namespace Brickway.Game.Screens.Popups;

/// <summary>
/// Tells the player that play needs the network; closes itself 3 s after it was shown. A second show does not
/// put the close off: the first close still comes 3 s after the first show.
/// </summary>
public sealed class PopupNointernet : UIPanel
{
    public const string Message = "No internet connection.\nCheck your network and try again.";
    public const float ShowSeconds = 3f;

    private Action? close;

    public override UI_PANEL GetID() => UI_PANEL.PopupNointernet;

    /// <summary>A notice: Enter and Esc keep reaching the screen below.</summary>
    protected override bool TakesKeys => false;

    public static PopupNointernet? Show()
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PopupNointernet) is not PopupNointernet popup)
        {
            return null;
        }

        popup.OnAppear();
        return popup;
    }

    /// <summary>The popup's node tree: a card with the no-signal mark and the message.</summary>
    public static UIPanel Build(SceneNode layer)
    {
        PopupNointernet popup = PanelFrame.Open<PopupNointernet>(layer, ANIM_IN.FROM_SCALE, 0.25f, ANIM_OUT.FADE_ALPHA, 0.25f);
        RectTransform root = popup.Root!;

        UIImage card = PanelFrame.Card(root, new Vector2(0.5f, 0.45f), new Vector2(860f, 420f));
        card.RaycastTarget = false;
        UISprite mark = NodeBuilder.Icon(card.Node, "Mark", Icons.BrokenHeart, 120f);
        mark.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(120f, 120f));
        UIText text = NodeBuilder.Text(card.Node, "Message", Message, 50f, Palette.CardText);
        text.Wrap = true;
        text.Node.GetComponent<RectTransform>()!.Band(0.45f, 0.92f, 40f);
        return popup;
    }

    public void OnAppear()
    {
        if (!Appear())
        {
            return;
        }

        close ??= Close;

        // A close of its own, apart from the base's timed one; an earlier one is left standing.
        Invoke(nameof(Close), close, ShowSeconds);
    }
}
