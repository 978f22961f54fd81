using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Analytics;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.UI;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Content;

/// <summary>The start-up scene: the interface root with its layers and loading overlay, and the long-lived managers.</summary>
public static class SplashScene
{
    public const string Name = "Splash";

    public static void Build(Scene scene)
    {
        // The interface first, then the splash manager: both start before the game manager asks for the first load,
        // so the overlay is listening by then.
        BuildInterface(scene);
        scene.CreateNode("SplashManager").AddComponent<SplashManager>();
        SceneNode managers = scene.CreateNode("Managers");
        // AudioAssistant subscribes to this hub behind a null check, so a hub created after it
        // would leave it without settings changes and raise no error.
        managers.AddComponent<EventGlobalManager>();
        managers.AddComponent<GameManager>();
        managers.AddComponent<LoadingManager>();

        // After the managers, so the sound service finds the event hub when it starts listening.
        Audio.SoundService.Build(scene);

        // The outside services: their start-up, and the ad façade over its adaptor (the adaptor first: the façade
        // starts it as it is created).
        scene.CreateNode("GameServices").AddComponent<GameServices>();
        SceneNode ads = scene.CreateNode("Ads");
        ads.AddComponent<MaxMediationController>();
        ads.AddComponent<AdManager>();
        // Both callbacks are assigned, not added, so building the scene again replaces them
        // instead of showing a popup or screen twice.
        AdManager.WarningPresenter = (message, seconds) => PopupWarning.Show(message, seconds);
        GUIManager.ShowMainScreen = () => MainScreen.Show();
    }

    private static void BuildInterface(Scene scene)
    {
        SceneNode ui = scene.CreateNode("UI");
        GUIManager gui = ui.AddComponent<GUIManager>();
        gui.Root = ui.AddComponent<Canvas>();
        // Higher sort orders draw on top, so popups cover screens, notices cover popups and the
        // loading layer covers them all. The steps of ten leave room for a layer in between.
        gui.LayerScreen = Layer(ui, "LayerScreen", 10);
        gui.LayerPopup = Layer(ui, "LayerPopup", 20);
        gui.LayerNotify = Layer(ui, "LayerNotify", 30);
        gui.LayerLoading = Layer(ui, "LayerLoading", 40);
        gui.LoadingUI = BuildLoadingOverlay(gui.LayerLoading);
        PanelTemplates.AddTo(gui.PanelTemplates);
    }

    private static Canvas Layer(SceneNode ui, string name, int sortOrder)
    {
        SceneNode node = ui.CreateChild(name);
        node.AddComponent<RectTransform>().Stretch();
        Canvas canvas = node.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    private static UILoading BuildLoadingOverlay(Canvas layer)
    {
        RectTransform root = NodeBuilder.Element(layer.Node, "Loading").Stretch();
        UILoading loading = root.Node.AddComponent<UILoading>();
        loading.Root = layer;

        // While it covers the screens, the keys and the pad reach none of them (it has nothing to press itself).
        root.Node.AddComponent<FocusScope>();

        UIImage background = NodeBuilder.Image(root.Node, "LoadingBG", Palette.LoadingBackground);
        background.Gradient = GradientDirection.Vertical;
        background.GradientColor = Palette.LoadingBackgroundDeep;
        background.Node.GetComponent<RectTransform>()!.Stretch();
        loading.LoadingBG = background.Node.AddComponent<UISprite>();
        loading.LoadingBG.Atlas = GameAssets.Icons;
        UIImage glow = NodeBuilder.Image(root.Node, "Glow", Palette.LoadingBackgroundDeep.WithAlpha(0.55f), ImageShape.Circle);
        glow.RaycastTarget = false;
        glow.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(1500f, 1500f));

        // A little stack of bricks above the title, in the runners' colours.
        for (int i = 0; i < 4; i++)
        {
            UIImage brick = NodeBuilder.Image(root.Node, "Brick" + i, Palette.Slots[1 + i], ImageShape.RoundedRectangle);
            brick.CornerRadius = 16f;
            float sway = (i % 2 == 0 ? -1f : 1f) * 14f;
            brick.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.36f), new Vector2(sway, -i * 62f), new Vector2(260f, 54f));
        }

        UIText title = NodeBuilder.Text(root.Node, "Title", "BRICKWAY", 150f, Palette.TitleText);
        title.Outline = Palette.TitleOutline;
        title.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.47f), Vector2.Zero, new Vector2(1000f, 180f));

        UIImage track = NodeBuilder.Image(root.Node, "BarTrack", Palette.BarTrack, ImageShape.RoundedRectangle);
        track.CornerRadius = 30f;
        track.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(720f, 60f));
        UIImage fill = NodeBuilder.Image(track.Node, "BarFill", Palette.BarFill, ImageShape.RoundedRectangle);
        fill.CornerRadius = 22f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        RectTransform fillRect = fill.Node.GetComponent<RectTransform>()!.Stretch();
        fillRect.SizeDelta = new Vector2(-16f, -16f);
        loading.ProgressFill = fill;

        UIText status = NodeBuilder.Text(root.Node, "Status", "Loading…", 52f, Palette.TitleText);
        status.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(1000f, 140f));
        loading.StatusText = status;
        return loading;
    }
}
