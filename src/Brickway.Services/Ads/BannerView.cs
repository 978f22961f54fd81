using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Services.Ads;

/// <summary>
/// The banner: a strip across the bottom of the window on its own canvas, over the game and below full-screen ads.
/// While it shows, the rest of the interface ends above it. A click on it is reported and opens nothing.
/// </summary>
public sealed class BannerView : Component
{
    private AdNetwork network = null!;
    private UIImage strip = null!;
    private SceneNode content = null!;
    private string unitId = string.Empty;

    /// <summary>An ad has loaded into the strip.</summary>
    public bool IsFilled { get; private set; }

    /// <summary>The strip's rectangle as last laid out, in interface units.</summary>
    public Rect StripRect => strip.Node.GetComponent<RectTransform>()!.LastRect;

    internal static BannerView Create(AdNetwork network, SceneNode home, string unitId, BannerPosition position, Color background)
    {
        Canvas canvas = AdLook.Canvas(home, "Banner", AdNetwork.BannerSortOrder);
        BannerView view = canvas.Node.AddComponent<BannerView>();
        view.network = network;
        view.unitId = unitId;
        float height = network.Options.BannerHeight;
        view.strip = UIElements.Image(canvas.Node, "Strip", background);
        RectTransform rect = view.strip.Node.GetComponent<RectTransform>()!;
        float edge = position == BannerPosition.BottomCenter ? 1f : 0f;
        rect.AnchorMin = new Vector2(0f, edge);
        rect.AnchorMax = new Vector2(1f, edge);
        rect.Pivot = new Vector2(0.5f, edge);
        rect.SizeDelta = new Vector2(0f, height);
        Button button = view.strip.Node.AddComponent<Button>();
        button.PressScale = 1f;
        button.OnClick.AddListener(() => network.BannerClicked(unitId));
        // The ad keeps the reference width and stays centred in a wide window.
        RectTransform content = UIElements.Element(view.strip.Node, "Content");
        content.AnchorMin = new Vector2(0.5f, 0f);
        content.AnchorMax = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(Canvas.ReferenceWidth, 0f);
        content.FitInParent = true;
        view.content = content.Node;
        UIText tag = UIElements.Text(view.strip.Node, "Tag", "Ad", 30f, AdLook.ChromeDim);
        tag.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(12f, 8f), new Vector2(60f, 40f));
        canvas.Node.SetActive(false);
        return view;
    }

    public void SetBackground(Color color) => strip.Color = color;

    /// <summary>Presses the strip, as a click on it would.</summary>
    public void Click() => network.BannerClicked(unitId);

    internal void Fill(IAdCreative? creative)
    {
        if (IsFilled)
        {
            return;
        }

        IsFilled = true;
        if (creative is not null)
        {
            creative.Build(content, AdFormat.Banner);
        }
        else
        {
            UIText line = UIElements.Text(content, "Line", "BRICKWAY — build your way up", 48f, AdLook.Chrome);
            line.Node.GetComponent<RectTransform>()!.Stretch();
            line.Align = TextAlign.Center;
            line.VerticalAlign = VerticalAlign.Middle;
        }
    }
}
