using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;
using Brickway.Game.World;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Screens.Popups;

/// <summary>
/// The player reached a higher floor: the race pauses for 1.5 s under a "Qualified!" notice, then goes on, with an
/// interstitial first when the notice was shown with ads allowed.
/// </summary>
public sealed class PopupQualified : UIPanel
{
    public const string Placement = "Qualified";
    public const float PauseSeconds = 1.5f;

    public bool shouldShowAds;

    private Action? close;

    public override UI_PANEL GetID() => UI_PANEL.PopupQualified;

    /// <summary>A notice: it takes no key.</summary>
    protected override bool TakesKeys => false;

    public static PopupQualified? Show(bool showAds)
    {
        if (GUIManager.Instance?.NewPanel(UI_PANEL.PopupQualified) is not PopupQualified popup)
        {
            return null;
        }

        popup.OnAppear(showAds);
        return popup;
    }

    /// <summary>The notice's node tree: a trophy and the word, over the race.</summary>
    public static UIPanel Build(SceneNode layer)
    {
        PopupQualified popup = PanelFrame.Open<PopupQualified>(layer, ANIM_IN.FROM_SCALE, 0.25f);
        RectTransform root = popup.Root!;

        NodeBuilder.Icon(root.Node, "Trophy", Icons.Trophy, 220f).Node.GetComponent<RectTransform>()!
            .Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(220f, 220f));
        UIText word = NodeBuilder.Text(root.Node, "Word", "QUALIFIED!", 130f, Palette.TitleText);
        word.Outline = Palette.TitleOutline;
        word.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.42f), Vector2.Zero, new Vector2(1000f, 170f));
        return popup;
    }

    public void OnAppear(bool showAds)
    {
        if (!Appear())
        {
            return;
        }

        shouldShowAds = showAds;
        Context.isPlaying = false;
        PopupTut.Instance?.Close();
        close ??= Close;
        Invoke(nameof(Close), close, PauseSeconds);
    }

    public override void Close()
    {
        if (shouldShowAds)
        {
            AdManager.Instance?.ShowInterstitial(Placement, 1);
        }

        // On with the race, unless it ended behind the notice.
        if (GamePlayManager.Instance is { RaceOver: false })
        {
            Context.isPlaying = true;
        }

        base.Close();
    }
}
