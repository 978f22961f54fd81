using System.Collections;
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.Timing;
using Brickway.Engine.Tweening;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Helpers;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;
using Brickway.Game.World;
using Brickway.Services;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Screens;

/// <summary>
/// The fallen runner's second chance: a revive for a rewarded video while a 5 s ring runs down; "No thanks" shows
/// after 2 s. The ring's end, or the decline, leads to the defeat screen. The ring runs on game time, so it stands
/// still while the video is on screen (as the whole game does on a phone), and a reward after the decline revives nobody.
/// </summary>
public sealed class ContinueScreen : UIPanel
{
    public const string RevivePlacement = "continue";
    public const float Countdown = 5f;

    public static ContinueScreen? Instance
    {
        get => PerRuntime<ContinueScreen>.Value;
        private set => PerRuntime<ContinueScreen>.Value = value;
    }

    public UIImage? imgBtn;
    public SceneNode? btnNoThanks;
    public Routine? corTime;
    public Button? btnRevive;

    private Tween? countdown;
    private Action? noThanks;
    private Action<int>? onCompleteAds;
    private bool declined;

    public override UI_PANEL GetID() => UI_PANEL.ContinueScreen;

    public static ContinueScreen? Show()
    {
        Instance = GUIManager.Instance?.NewPanel(UI_PANEL.ContinueScreen) as ContinueScreen;
        Instance?.OnAppear();
        return Instance;
    }

    /// <summary>The screen's node tree: the question, the revive button inside its countdown ring, the decline.</summary>
    public static UIPanel Build(SceneNode layer)
    {
        ContinueScreen screen = PanelFrame.Open<ContinueScreen>(layer, ANIM_IN.FADE_ALPHA, 0.25f);
        RectTransform root = screen.Root!;

        UIImage shade = PanelFrame.Shade(root, Palette.CardText.WithAlpha(0.55f));
        UIText title = NodeBuilder.Text(root.Node, "Title", "CONTINUE?", 120f, Palette.TitleText);
        title.Outline = Palette.TitleOutline;
        title.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(900f, 160f));

        UIImage track = NodeBuilder.Image(root.Node, "Track", Palette.Shadow, ImageShape.Ring);
        track.RingThickness = 26f;
        track.RaycastTarget = false;
        track.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(460f, 460f));
        UIImage ring = NodeBuilder.Image(track.Node, "Ring", Palette.ButtonGreen, ImageShape.Ring);
        ring.RingThickness = 26f;
        ring.FillMethod = FillMethod.Radial;
        ring.FillOrigin = FillOrigin.Top;
        ring.RaycastTarget = false;
        ring.Node.GetComponent<RectTransform>()!.Stretch();
        screen.imgBtn = ring;

        Button revive = NodeBuilder.Button(track.Node, "Revive", string.Empty, Palette.ButtonGreen);
        revive.Node.GetComponent<UIImage>()!.Shape = ImageShape.Circle;
        revive.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340f, 340f));
        NodeBuilder.Icon(revive.Node, "Video", Icons.VideoAd, 120f).Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(120f, 120f));
        UIText caption = NodeBuilder.Text(revive.Node, "Text", "REVIVE", 64f, Palette.ButtonText);
        caption.Outline = Palette.ButtonTextShadow;
        caption.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.7f), Vector2.Zero, new Vector2(300f, 90f));
        revive.OnClick.AddListener(screen.OnClickAds);
        screen.btnRevive = revive;

        UIImage declineBody = NodeBuilder.Image(root.Node, "NoThanks", Brickway.Engine.Rendering.Color.Clear);
        declineBody.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(520f, 110f));
        Button decline = declineBody.Node.AddComponent<Button>();
        UIText declineText = NodeBuilder.Text(declineBody.Node, "Text", "No thanks", 58f, Palette.TitleText);
        declineText.Node.GetComponent<RectTransform>()!.Stretch();
        decline.OnClick.AddListener(screen.OnClickNoThanks);
        screen.btnNoThanks = declineBody.Node;

        screen.PrimaryButton = revive;

        // Esc while flying off the edge is the pause reflex, not a decline: it pauses the countdown. "No thanks"
        // takes its own click, Enter when it has focus, or the pad's east button.
        screen.CloseButton = decline;
        screen.EscapeCloses = false;
        return screen;
    }

    public void OnAppear()
    {
        if (!Appear())
        {
            return;
        }

        declined = false;
        btnNoThanks?.SetActive(false);
        if (corTime is not null)
        {
            StopRoutine(corTime);
        }

        corTime = StartRoutine(ActiveButton());
        if (imgBtn is not null)
        {
            imgBtn.FillAmount = 1f;
            countdown?.Pause();
            noThanks ??= OnClickNoThanks;
            // On game time whatever the tweens' default (the gold count sets it to real time): a full-screen ad stops it.
            countdown = imgBtn.TweenFill(0f, Countdown).SetUnscaled(false).OnComplete(noThanks);
        }

        if (GameManager.Instance!.CanVibrate())
        {
            Runtime.GetService<IHaptics>()?.Notify(HapticNotification.Warning);
        }
    }

    /// <summary>Revive for a video; the ring keeps running meanwhile.</summary>
    public void OnClickAds()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        onCompleteAds ??= OnCompleteAds;
        AdManager.Instance?.ShowAdsReward(onCompleteAds, RevivePlacement, true);
    }

    public void OnCompleteAds(int result)
    {
        if (declined || !Node.ActiveSelf)
        {
            return;
        }

        if (GamePlayManager.Instance is { } match)
        {
            Replays.RaceDeck.Of(Runtime).Revive(match);
        }

        Close();
    }

    /// <summary>However it goes away (the lobby taking over after the pause's quit, say), its ring stops with it.</summary>
    public override void OnDisappear()
    {
        countdown?.Pause();
        base.OnDisappear();
    }

    /// <summary>The decline, and the ring's end: the defeat screen takes over.</summary>
    public void OnClickNoThanks()
    {
        if (declined)
        {
            return;
        }

        declined = true;
        if (GamePlayManager.Instance is { } match)
        {
            Replays.RaceDeck.Of(Runtime).EndFromScreen(match, Replays.TapeEnd.Fell);
        }

        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        countdown?.Pause();
        Context.canSpawnBox = false;
        DefeatScreen.Show();
    }

    private IEnumerator ActiveButton()
    {
        yield return Yielders.Get(2f);
        btnNoThanks?.SetActive(true);
    }
}
