using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.UI;

namespace Brickway.Game.Screens.Popups;

/// <summary>
/// A timed message over the screens (the ad façade's "No Internet!" and "No Video reward!" warnings). Shown again
/// while it shows, it takes the new text and closes the new duration after the second show. It takes no press, so
/// the screen below stays usable.
/// </summary>
public sealed class PopupWarning : UIPanel
{
    public UIText? MessageText;

    public override UI_PANEL GetID() => UI_PANEL.PopupWarning;

    /// <summary>A notice: Enter and Esc keep reaching the screen below.</summary>
    protected override bool TakesKeys => false;

    public static PopupWarning? Show(string message, float duration)
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PopupWarning) is not PopupWarning popup)
        {
            return null;
        }

        popup.OnAppear(message, duration);
        return popup;
    }

    /// <summary>The popup's node tree: a dark plate with a warning mark and the message.</summary>
    public static UIPanel Build(SceneNode layer)
    {
        PopupWarning popup = PanelFrame.Open<PopupWarning>(layer, ANIM_IN.FROM_SCALE, 0.25f, ANIM_OUT.FADE_ALPHA, 0.25f);
        RectTransform root = popup.Root!;

        UIImage plate = NodeBuilder.Image(root.Node, "Plate", Palette.CardText.WithAlpha(0.94f), ImageShape.RoundedRectangle);
        plate.CornerRadius = 44f;
        plate.ShadowColor = Palette.Shadow;
        plate.RaycastTarget = false;
        plate.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(900f, 240f));
        UISprite mark = NodeBuilder.Icon(plate.Node, "Mark", Icons.VideoAd, 110f);
        mark.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(50f, 0f), new Vector2(110f, 110f));

        UIText text = NodeBuilder.Text(plate.Node, "Message", string.Empty, 52f, Palette.ButtonText);
        text.RichText = true;
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = 32f;
        text.VerticalAlign = VerticalAlign.Middle;
        RectTransform textRect = text.Node.GetComponent<RectTransform>()!.Stretch(24f);
        textRect.AnchoredPosition = new Vector2(70f, 0f);
        textRect.SizeDelta = new Vector2(-48f - 140f, -48f);
        popup.MessageText = text;
        return popup;
    }

    /// <summary>Appears (or stays), closes <paramref name="duration"/> seconds from now, and shows the message.</summary>
    public void OnAppear(string message, float duration)
    {
        OnAppear(duration);
        if (MessageText is not null)
        {
            MessageText.Text = message;
        }
    }
}
