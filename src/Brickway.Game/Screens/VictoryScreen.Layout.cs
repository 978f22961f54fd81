/*
 * Builds the victory screen's node tree and hands its changing parts to the screen's fields. Build
 * opens the panel, lays a shade and a column under its root, then fills the column from the title
 * down, with the two buttons pinned to the bottom edge. Level, gold and amount labels start empty,
 * so their text has to be set through the fields afterwards. BuildDial draws the bonus dial from
 * the Zones table and returns the needle's transform, kept in tfBonus, so that turning it moves
 * the needle alone.
 */
using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.UI;

namespace Brickway.Game.Screens;

public sealed partial class VictoryScreen
{
    /// <summary>
    /// Angles are in degrees, clockwise from straight up. Each zone starts where the one before
    /// ends: 270 + 43 = 313, 313 + 32 = 345, 345 + 30 = 375, which is 15 past the top, then 47 and
    /// 90. The sweeps add up to 180, so changing one means moving its neighbours, or the half
    /// circle gets a gap or an overlap.
    /// </summary>
    private static readonly (float Start, float Sweep, int Times, Color Color)[] Zones =
    [
        (270f, 43f, 2, Palette.Slots[2]),
        (313f, 32f, 3, Palette.Slots[4]),
        (345f, 30f, 5, Palette.Slots[1]),
        (15f, 32f, 3, Palette.Slots[4]),
        (47f, 43f, 2, Palette.Slots[2]),
    ];

    /// <summary>
    /// The screen's node tree, top to bottom: the title and the level, the three pips, this map and the next, the
    /// gold, the needle over its zones, the rewarded button and the plain one.
    /// </summary>
    public static UIPanel Build(SceneNode layer)
    {
        VictoryScreen screen = PanelFrame.Open<VictoryScreen>(layer, ANIM_IN.FROM_SCALE, 0.3f);
        RectTransform root = screen.Root!;

        UIImage shade = PanelFrame.Shade(root, Palette.PanelBottom.WithAlpha(0.55f));

        SceneNode c = PanelFrame.Column(root);

        // Rows sit at fixed tops and do not push each other: the title takes 60 to 220, the level
        // 220 to 300, and the gold pill further down 800 to 900, just above the dial at 930. A
        // taller row needs the ones below it moved by hand.
        UIText title = NodeBuilder.Text(c, "Title", "VICTORY!", 130f, Palette.TitleText);
        title.Outline = Palette.TitleOutline;
        title.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(900f, 160f));
        screen.txtLevel = NodeBuilder.Text(c, "Level", string.Empty, 64f, Palette.TitleText);
        screen.txtLevel.RichText = true;
        screen.txtLevel.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 220f), new Vector2(600f, 80f));

        screen.objLevel = EndScreenParts.Pips(c, 310f);
        (screen.imgMapBefore, screen.txtMapBefore, screen.imgMapAfter, screen.txtMapAfter) = EndScreenParts.Maps(c, 420f);

        UIImage pill = NodeBuilder.Image(c, "MyGold", Palette.CardText.WithAlpha(0.88f), ImageShape.RoundedRectangle);
        pill.CornerRadius = 50f;
        pill.RaycastTarget = false;
        pill.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 800f), new Vector2(420f, 100f));
        NodeBuilder.Icon(pill.Node, "Coin", Icons.Coin, 76f).Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(76f, 76f));
        screen.txtMyGold = NodeBuilder.Text(pill.Node, "Gold", string.Empty, 52f, Palette.ButtonText);
        screen.txtMyGold.RichText = true;
        screen.txtMyGold.Align = TextAlign.Right;
        // The text's left edge falls at 420 - 28 - 300 = 92, just past the coin, which ends at 14
        // + 76 = 90.
        screen.txtMyGold.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(300f, 80f));

        screen.tfBonus = BuildDial(c);

        Button ads = NodeBuilder.Button(c, "Ads", string.Empty, Palette.ButtonGreen);
        ads.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(620f, 170f));
        NodeBuilder.Icon(ads.Node, "Video", Icons.VideoAd, 90f).Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(90f, 90f));
        NodeBuilder.Icon(ads.Node, "Coin", Icons.Coin, 80f).Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(80f, 80f));
        screen.txtGoldAds = NodeBuilder.Text(ads.Node, "Amount", string.Empty, 84f, Palette.ButtonText);
        screen.txtGoldAds.RichText = true;
        screen.txtGoldAds.Outline = Palette.ButtonTextShadow;
        screen.txtGoldAds.Node.GetComponent<RectTransform>()!.Stretch(20f);
        ads.OnClick.AddListener(screen.OnClickAds);
        screen.btnAds = ads;

        // A clear image draws nothing but gives the plain button a 600 by 100 body to press, wider
        // than its words.
        UIImage enoughBody = NodeBuilder.Image(c, "Enough", Color.Clear);
        enoughBody.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(600f, 100f));
        Button enough = enoughBody.Node.AddComponent<Button>();
        screen.txtGold = NodeBuilder.Text(enoughBody.Node, "Text", string.Empty, 54f, Palette.TitleText);
        screen.txtGold.RichText = true;
        screen.txtGold.Node.GetComponent<RectTransform>()!.Stretch();
        enough.OnClick.AddListener(screen.OnClickEnough);
        screen.btnEnough = enough;

        EndScreenParts.Watch(c);
        // Enter goes to the rewarded button, while the close role goes to the plain one and so
        // runs OnClickEnough.
        screen.PrimaryButton = ads;
        screen.CloseButton = enough;
        return screen;
    }

    /// <summary>The half dial of zones (×2, ×3, ×5, ×3, ×2) and the needle that swings over it, turning about its foot.</summary>
    private static RectTransform BuildDial(SceneNode parent)
    {
        RectTransform dial = NodeBuilder.Element(parent, "Dial").Pin(new Vector2(0.5f, 0f), new Vector2(0f, 930f), new Vector2(640f, 640f));
        foreach ((float start, float sweep, int times, Color color) in Zones)
        {
            // Names repeat, since x2 and x3 each occur twice; a lookup by name cannot tell the
            // left zone from the right.
            UIImage zone = NodeBuilder.Image(dial.Node, "Zone x" + times, color, ImageShape.Pie);
            zone.PieStart = start;
            zone.PieSweep = sweep;
            zone.RaycastTarget = false;
            // Every wedge fills the whole dial square, so they share one centre and differ only in
            // their angles.
            zone.Node.GetComponent<RectTransform>()!.Stretch();
            // The zone's middle in radians. For the x5 zone it is 345 + 15 = 360 degrees, giving
            // an offset of (0, -230), straight up because y grows downwards; the first zone's
            // 291.5 degrees gives about (-214, -84), to the upper left.
            float middle = (start + (sweep / 2f)) * MathF.PI / 180f;
            UIText label = NodeBuilder.Text(dial.Node, "Label x" + times, "x" + times, 56f, Palette.ButtonText);
            label.Outline = Palette.ButtonTextShadow;
            label.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Sin(middle) * 230f, -MathF.Cos(middle) * 230f), new Vector2(120f, 70f));
        }

        UIImage hub = NodeBuilder.Image(dial.Node, "Hub", Palette.CardText, ImageShape.Circle);
        hub.RaycastTarget = false;
        hub.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150f, 150f));
        UIImage needle = NodeBuilder.Image(dial.Node, "Needle", Palette.CardText, ImageShape.RoundedRectangle);
        needle.CornerRadius = 12f;
        needle.RaycastTarget = false;
        RectTransform rect = needle.Node.GetComponent<RectTransform>()!;
        rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(26f, 300f));
        // Pivot y 1 is the bottom edge, which puts the foot on the dial's centre; the tip reaches
        // 300 of the 320 radius.
        rect.Pivot = new Vector2(0.5f, 1f);
        return rect;
    }
}
