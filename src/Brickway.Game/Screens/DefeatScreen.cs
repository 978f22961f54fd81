/*
 * Builds and runs the screen shown after a lost race, where the player retries the level or skips
 * it for a rewarded ad. Build makes the node tree and stores the buttons, texts and marks that
 * OnAppear fills, so it has to run before Show calls OnAppear. Retry goes straight to
 * OnClickEnough; skip goes through OnClickAds to the ad manager, whose reward comes back to
 * OnCompleteAds. The skipped flag joins the two paths: once the reward is taken, retry, a repeated
 * reward and the timed unlocking of the retry button do nothing, and DelayLoadMap takes the player
 * to the lobby.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.Core.Audio;
using Brickway.Game.Core.Helpers;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;
using Brickway.Game.World;
using Brickway.Services;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Screens;

/// <summary>
/// The lost race: the level, its pips and maps; retry the same level (usable after 2 s), or skip it for a rewarded
/// video. Both rebuild the map and go back to the lobby; no interstitial here.
/// </summary>
public sealed class DefeatScreen : UIPanel
{
    public const string SkipPlacement = "defeat";

    /// <summary>
    /// Holds what the last Show got, which is null when there was no manager or the panel was of
    /// another type, so callers must allow for null.
    /// </summary>
    public static DefeatScreen? Instance
    {
        get => PerRuntime<DefeatScreen>.Value;
        private set => PerRuntime<DefeatScreen>.Value = value;
    }

    public GameData? data;
    public Button? btnRetry;
    public Button? btnSkip;
    /// <summary>
    /// Stays an empty array until Build fills it; the loops over it run to its Length, so they need
    /// no null check.
    /// </summary>
    public SceneNode[] objLevel = [];
    public UIText? txtLevel;
    public UIImage? imgMapBefore;
    public UIImage? imgMapAfter;
    public UIText? txtMapBefore;
    public UIText? txtMapAfter;

    /// <summary>
    /// Made on the first click on skip and kept, so later clicks hand the ad manager the same
    /// delegate.
    /// </summary>
    private Action<int>? onCompleteAds;

    /// <summary>The level has been skipped; neither button acts again.</summary>
    private bool skipped;

    public override UI_PANEL GetID() => UI_PANEL.DefeatScreen;

    public static DefeatScreen? Show()
    {
        Instance = GUIManager.Instance?.NewPanel(UI_PANEL.DefeatScreen) as DefeatScreen;
        Instance?.OnAppear();
        return Instance;
    }

    /// <summary>The screen's node tree: the title and level, the pips, the maps, the skip offer and the retry button.</summary>
    public static UIPanel Build(SceneNode layer)
    {
        DefeatScreen screen = PanelFrame.Open<DefeatScreen>(layer, ANIM_IN.FROM_SCALE, 0.3f);
        RectTransform root = screen.Root!;

        UIImage shade = PanelFrame.Shade(root, Palette.CardText.WithAlpha(0.6f));
        SceneNode c = PanelFrame.Column(root);

        UIText title = NodeBuilder.Text(c, "Title", "DEFEAT", 130f, Palette.TitleText);
        title.Outline = Palette.ButtonRed;
        title.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 90f), new Vector2(900f, 160f));
        NodeBuilder.Icon(c, "Heart", Icons.BrokenHeart, 120f).Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(120f, 120f));
        screen.txtLevel = NodeBuilder.Text(c, "Level", string.Empty, 64f, Palette.TitleText);
        screen.txtLevel.RichText = true;
        screen.txtLevel.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(600f, 80f));
        screen.objLevel = EndScreenParts.Pips(c, 490f);
        (screen.imgMapBefore, screen.txtMapBefore, screen.imgMapAfter, screen.txtMapAfter) = EndScreenParts.Maps(c, 600f);

        Button skip = NodeBuilder.Button(c, "Skip", "SKIP LEVEL", Palette.ButtonOrange, 64f);
        skip.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1f), new Vector2(0f, -470f), new Vector2(620f, 160f));
        NodeBuilder.Icon(skip.Node, "Video", Icons.VideoAd, 80f).Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(80f, 80f));
        skip.OnClick.AddListener(screen.OnClickAds);
        screen.btnSkip = skip;

        Button retry = NodeBuilder.Button(c, "Retry", "RETRY", Palette.ButtonGreen, 72f);
        retry.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(620f, 170f));
        NodeBuilder.Icon(retry.Node, "Retry", Icons.Retry, 84f).Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(84f, 84f));
        retry.OnClick.AddListener(screen.OnClickEnough);
        screen.btnRetry = retry;
        EndScreenParts.Watch(c);
        screen.PrimaryButton = retry;
        return screen;
    }

    public void OnAppear()
    {
        // A false result from Appear leaves the screen as it is: no reset of skipped, no vibration
        // and no second wait on the retry button.
        if (!Appear())
        {
            return;
        }

        skipped = false;
        if (btnRetry is not null)
        {
            btnRetry.Interactable = false;
        }

        if (btnSkip is not null)
        {
            btnSkip.Interactable = true;
        }

        data = GameManager.Instance!.Data;
        txtLevel!.Text = "Level " + data.Level.ToString(CultureInfo.InvariantCulture);
        // Marks with an index below Diff light up: Diff 2 lights the first two, Diff 0 none.
        for (int i = 0; i < objLevel.Length; i++)
        {
            objLevel[i].SetActive(i < data.Diff);
        }

        if (GameManager.Instance.CanVibrate())
        {
            Runtime.GetService<IHaptics>()?.Notify(HapticNotification.Error);
        }

        EndScreenParts.ShowMaps(data.Level, imgMapBefore, txtMapBefore, imgMapAfter, txtMapAfter);
        StartRoutine(EnableButtonRetry());
    }

    public void OnClickAds()
    {
        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        onCompleteAds ??= OnCompleteAds;
        AdManager.Instance?.ShowAdsReward(onCompleteAds, SkipPlacement, true);
    }

    /// <summary>The skip's reward: the lost level counts as passed, and the next one is built after a moment.</summary>
    public void OnCompleteAds(int result)
    {
        // A reward reported twice must not advance the level twice or start a second map load.
        if (skipped)
        {
            return;
        }

        skipped = true;
        // Needs the data that OnAppear stored. The level moves on before the label, the marks and
        // the save, so that all three work from the new value.
        data!.AdvanceLevel();
        txtLevel!.Text = "Level " + data.Level.ToString(CultureInfo.InvariantCulture);
        // Here the test includes Diff itself, so Diff 0 lights one mark and Diff 2 all three.
        for (int i = 0; i < objLevel.Length; i++)
        {
            objLevel[i].SetActive(i <= data.Diff);
        }

        Database.SaveData();

        // The level is skipped once: neither button acts again while the next map is on its way.
        if (btnRetry is not null)
        {
            btnRetry.Interactable = false;
        }

        if (btnSkip is not null)
        {
            btnSkip.Interactable = false;
        }

        StartRoutine(DelayLoadMap());
    }

    /// <summary>Retry: the same level again, from the lobby.</summary>
    public void OnClickEnough()
    {
        if (skipped)
        {
            return;
        }

        AudioAssistant.Shot(TYPE_SOUND.BUTTON);
        MapController.Instance?.LoadMapByLevel();
        MainScreen.Show();
    }

    private IEnumerator EnableButtonRetry()
    {
        yield return Yielders.Get(2f);
        // The reward may arrive during the two seconds, say after one; without the skipped test
        // the button would unlock again while the next map is still pending.
        if (btnRetry is not null && !skipped)
        {
            btnRetry.Interactable = true;
        }
    }

    private IEnumerator DelayLoadMap()
    {
        // The pause leaves the new level label on view for a moment; meanwhile skipped keeps
        // OnClickEnough from loading the map as well.
        yield return Yielders.Get(1.5f);
        MapController.Instance?.LoadMapByLevel();
        MainScreen.Show();
    }
}
