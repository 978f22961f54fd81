using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;

namespace Brickway.Game.Screens.Popups;

/// <summary>The idle hint: how to run and swing, shown after 3 s without input during a match, gone at the next input.</summary>
public sealed class PopupTut : UIPanel
{
    public const string Hint = "Drag or use the arrow keys to run\nRelease or press Space to swing";

    /// <summary>The hint as it reads with the player's keys: the swing's own key where it is not Space.</summary>
    public static string HintFor(KeyBindings keys) =>
        keys[InputAction.Swing] == Key.Space ? Hint : Hint.Replace("press Space", "press " + KeyNames.Of(keys[InputAction.Swing]), StringComparison.Ordinal);

    public static PopupTut? Instance
    {
        get => PerRuntime<PopupTut>.Value;
        private set => PerRuntime<PopupTut>.Value = value;
    }

    public override UI_PANEL GetID() => UI_PANEL.PopupTut;

    /// <summary>A hint over the play area: it takes no press and no key, so the next input reaches the game.</summary>
    protected override bool TakesKeys => false;

    /// <summary>Seconds the hint stays from a new player's race start, whatever the player does meanwhile.</summary>
    public const float StartSeconds = 4f;

    private float heldUntil = -1f;
    private UIText? hintLabel;

    /// <summary>The hint stays up whatever the player does: shown from a race's start, for a few seconds.</summary>
    public bool Held => heldUntil > Time.Time;

    public static PopupTut? Show()
    {
        Instance = GUIManager.Instance?.NewPanel(UI_PANEL.PopupTut) as PopupTut;
        if (Instance is not null && !Instance.isInited)
        {
            if (Instance.hintLabel is not null)
            {
                Instance.hintLabel.Text = HintFor(Instance.Runtime.Input.Bindings);
            }

            Instance.OnAppear(0f);
        }

        return Instance;
    }

    /// <summary>The hint from a race's start: it stays <see cref="StartSeconds"/> even while the player plays.</summary>
    public static PopupTut? ShowAtStart()
    {
        PopupTut? popup = Show();
        if (popup is not null)
        {
            popup.heldUntil = popup.Time.Time + StartSeconds;
            popup.ScheduleClose(StartSeconds);
        }

        return popup;
    }

    /// <summary>The player did something: the idle hint goes, the start's hint stays its time.</summary>
    public static void Dismiss()
    {
        if (Instance is { Held: false } popup)
        {
            popup.Close();
        }
    }

    /// <summary>The hint's node tree: a pointing hand of a mark and two lines, low over the play area.</summary>
    public static UIPanel Build(SceneNode layer)
    {
        PopupTut popup = PanelFrame.Open<PopupTut>(layer, ANIM_IN.FADE_ALPHA, 0.3f);
        RectTransform root = popup.Root!;

        UIImage plate = NodeBuilder.Image(root.Node, "Plate", Palette.CardText.WithAlpha(0.8f), ImageShape.RoundedRectangle);
        plate.CornerRadius = 40f;
        plate.RaycastTarget = false;
        // At the top of the view, clear of the runner (the follow camera keeps it a little below the middle) and of
        // the banner at the bottom.
        RectTransform plateRect = plate.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.13f), Vector2.Zero, new Vector2(900f, 220f));
        plateRect.FitInParent = true;
        UISprite mark = NodeBuilder.Icon(plate.Node, "Mark", Icons.Arrow, 100f);
        mark.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(100f, 100f));
        UIText text = NodeBuilder.Text(plate.Node, "Hint", Hint, 48f, Palette.ButtonText);
        popup.hintLabel = text;
        text.Wrap = true;
        text.BestFit = true;
        text.MinFontSize = 30f;
        RectTransform textRect = text.Node.GetComponent<RectTransform>()!.Stretch(20f);
        textRect.AnchoredPosition = new Vector2(60f, 0f);
        textRect.SizeDelta = new Vector2(-40f - 120f, -40f);
        return popup;
    }

    public override void Close()
    {
        if (GameManager.Instance is GameManager game)
        {
            game.lastTouch = 0f;
        }

        base.Close();
    }

    public override void OnDisappear()
    {
        base.OnDisappear();
        heldUntil = -1f;
        Instance = null;
    }
}
