/*
 * Shows a reusable question dialog whose texts and actions are supplied by each caller. Build
 * creates the nodes once with empty texts and no listeners; Show fetches the panel and passes its
 * arguments to OnAppear, which fills in the texts and wires the buttons anew. What happens on a
 * click depends on the order in which the listeners are added, so that order must be kept.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.UI;

namespace Brickway.Game.Screens.Popups;

/// <summary>
/// A question with an OK button and, if asked, a cancel button; two close buttons (the × and the dimmed background)
/// close it too. OK runs its action before closing; the close and cancel buttons close first and then run theirs.
/// </summary>
public sealed class PopupConfirm : UIPanel
{
    public UIText? txtTitle;
    public UIText? txtContent;
    public Button? btnOK;
    public UIText? txtOK;
    public Button? btnCancel;
    public UIText? txtCancel;
    public Button? btnClose;
    public Button? btnClose2;

    /// <summary>
    /// One delegate for Close, made at the first appearance and shared by all four buttons, so
    /// later appearances create no new one.
    /// </summary>
    private Action? close;

    public override UI_PANEL GetID() => UI_PANEL.PopupConfirm;

    /// <summary>
    /// Returns null when no panel could be had; the caller's actions are then not wired to anything
    /// and will not run.
    /// </summary>
    public static PopupConfirm? Show(string? title, string? content, string? textButtonOK, Action? actionOK, bool isShowCancel, string? textButtonCancel, Action? actionClose)
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PopupConfirm) is not PopupConfirm popup)
        {
            return null;
        }

        popup.OnAppear(title, content, textButtonOK, actionOK, isShowCancel, textButtonCancel, actionClose);
        return popup;
    }

    /// <summary>The dialog's node tree: the dimmed background, a card with title, text, the × and the two buttons.</summary>
    public static UIPanel Build(SceneNode layer)
    {
        PopupConfirm popup = PanelFrame.Open<PopupConfirm>(layer, ANIM_IN.FROM_SCALE, 0.25f, ANIM_OUT.FADE_ALPHA, 0.2f);
        RectTransform root = popup.Root!;

        UIImage dim = PanelFrame.Shade(root, Palette.Shadow.WithAlpha(0.5f), "Background");
        popup.btnClose2 = dim.Node.AddComponent<Button>();
        // A press scale of 1 keeps the background at full size while pressed; shrinking it would
        // bare the screen's edges.
        popup.btnClose2.PressScale = 1f;

        UIImage card = PanelFrame.Card(root, new Vector2(0.5f, 0.45f), new Vector2(880f, 680f));
        popup.txtTitle = NodeBuilder.Text(card.Node, "Title", string.Empty, 66f, Palette.CardText);
        popup.txtTitle.RichText = true;
        popup.txtTitle.BestFit = true;
        popup.txtTitle.MinFontSize = 36f;
        popup.txtTitle.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(640f, 90f));
        popup.txtContent = NodeBuilder.Text(card.Node, "Content", string.Empty, 48f, Palette.CardText);
        popup.txtContent.RichText = true;
        popup.txtContent.Wrap = true;
        popup.txtContent.BestFit = true;
        popup.txtContent.MinFontSize = 28f;
        popup.txtContent.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(780f, 290f));

        popup.btnClose = NodeBuilder.Button(card.Node, "Close", string.Empty, Palette.ButtonRed);
        popup.btnClose.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0f), new Vector2(-30f, 30f), new Vector2(100f, 100f));
        NodeBuilder.Icon(popup.btnClose.Node, "Cross", Icons.Close, 64f);

        popup.btnCancel = NodeBuilder.Button(card.Node, "Cancel", string.Empty, Palette.ButtonBlue);
        popup.btnCancel.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 1f), new Vector2(50f, -50f), new Vector2(360f, 140f));
        // Build passes an empty caption but still relies on the button having a text beneath it.
        // OnAppear writes to this label and to the OK label without a null check.
        popup.txtCancel = popup.btnCancel.Node.GetComponentInChildren<UIText>();
        popup.btnOK = NodeBuilder.Button(card.Node, "OK", string.Empty, Palette.ButtonGreen);
        popup.btnOK.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 1f), new Vector2(-50f, -50f), new Vector2(360f, 140f));
        popup.txtOK = popup.btnOK.Node.GetComponentInChildren<UIText>();

        // Enter acts as OK, and Esc acts as the ×, so Esc also runs the caller's close action.
        popup.PrimaryButton = popup.btnOK;
        popup.CloseButton = popup.btnClose;
        return popup;
    }

    /// <summary>
    /// Null arguments have fallbacks: title and content become empty, and the button captions
    /// become "OK" and "Cancel". If Appear refuses, the texts and listeners stay as they were.
    /// </summary>
    public void OnAppear(string? title, string? content, string? textButtonOK, Action? actionOK, bool isShowCancel, string? textButtonCancel, Action? actionClose)
    {
        if (!Appear())
        {
            return;
        }

        txtTitle!.Text = title ?? string.Empty;
        txtContent!.Text = content ?? string.Empty;
        txtOK!.Text = textButtonOK ?? "OK";
        close ??= Close;

        // The same dialog can appear again, so the previous question's listeners must go first, or
        // its action would run along with the new one.
        btnOK!.OnClick.RemoveAllListeners();
        if (actionOK is not null)
        {
            btnOK.OnClick.AddListener(actionOK);
        }

        // Added after actionOK so that the action runs while the dialog is still open. With a null
        // action OK simply closes.
        btnOK.OnClick.AddListener(close);

        btnCancel!.Node.SetActive(isShowCancel);
        if (isShowCancel)
        {
            txtCancel!.Text = textButtonCancel ?? "Cancel";
        }

        // Cancel is wired even when hidden, which does no harm and clears out its old listeners.
        // Closing comes first here, so an actionClose that opens another panel does so after this
        // one has begun to close.
        foreach (Button b in new[] { btnClose!, btnClose2!, btnCancel })
        {
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(close);
            if (actionClose is not null)
            {
                b.OnClick.AddListener(actionClose);
            }
        }
    }
}
