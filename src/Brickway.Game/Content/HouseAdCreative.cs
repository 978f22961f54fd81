/*
 * Lays out a self-advertisement as nodes under the area the caller hands in. The format picks one
 * of two layouts; each makes its images and texts, collects its brick images in a list and, as its
 * last step, adds a HouseAdMotion to the area and gives it that list. The full-screen layout also
 * hands over its play panel, and it alone uses the runtime, to find the current map's picture. No
 * node is kept in a field here.
 */
using System.Numerics;
using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.World;
using Brickway.Services.Ads;

namespace Brickway.Game.Content;

/// <summary>
/// The house ad the stand-in network shows: the game advertising itself. Full screen: the current map's picture, a
/// brick stack that grows in the runners' colours, the title and a call to play. In the banner: a small stack, the
/// title and a line. It moves by real time, since the game stands still behind a full-screen ad.
/// </summary>
public sealed class HouseAdCreative(Runtime runtime) : IAdCreative
{
    public const string Tagline = "Smash boxes. Stack bricks. Build your way up!";

    public void Build(SceneNode area, AdFormat format)
    {
        // Only Banner gets the small layout; a format added later would fall into the full-screen
        // one.
        if (format == AdFormat.Banner)
        {
            BuildBanner(area);
        }
        else
        {
            BuildFullScreen(area);
        }
    }

    private void BuildFullScreen(SceneNode area)
    {
        UIImage sky = NodeBuilder.Image(area, "Sky", Palette.LoadingBackground);
        sky.Gradient = GradientDirection.Vertical;
        sky.GradientColor = Palette.LoadingBackgroundDeep;
        sky.RaycastTarget = false;
        sky.Node.GetComponent<RectTransform>()!.Stretch();

        // The ad's parts keep their layout in a column of the reference width, fitted into a narrower window.
        SceneNode column = UI.PanelFrame.Column(area.GetComponent<RectTransform>()!);

        UIImage frame = NodeBuilder.Image(column, "MapFrame", Palette.Card, ImageShape.RoundedRectangle);
        frame.CornerRadius = 36f;
        frame.ShadowColor = Palette.Shadow;
        frame.RaycastTarget = false;
        frame.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.26f), Vector2.Zero, new Vector2(820f, 620f));
        // Stretched with an inset of 18 inside the frame, so the frame's card colour shows as a
        // border around the map.
        UIImage map = NodeBuilder.Image(frame.Node, "Map", Palette.Sky, ImageShape.RoundedRectangle);
        map.CornerRadius = 26f;
        map.RaycastTarget = false;
        map.Node.GetComponent<RectTransform>()!.Stretch(18f);
        // With no MapPicture to be found, or one whose Picture is null, the panel keeps its plain
        // sky colour and the ad is still built.
        if (runtime.FindObjectOfType<MapPicture>()?.Picture is { } picture)
        {
            map.Texture = picture;
            picture.RequestRender();
        }

        var bricks = new List<UIImage>();
        // The colours run through slots 1 to 5 and start again, leaving out slot 0: brick 5 has
        // slot 1 like brick 0, and brick 7 ends on slot 3.
        for (int i = 0; i < 8; i++)
        {
            UIImage brick = NodeBuilder.Image(column, "Brick" + i, Palette.Slots[1 + (i % 5)], ImageShape.RoundedRectangle);
            brick.CornerRadius = 14f;
            brick.RaycastTarget = false;
            // Even bricks shift by -12 and odd ones by 12. Each brick is 40 high and the step is
            // 46, which leaves 6 between neighbours; the last one sits at offset -322.
            float sway = (i % 2 == 0 ? -1f : 1f) * 12f;
            brick.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.61f), new Vector2(sway, -i * 46f), new Vector2(220f, 40f));
            bricks.Add(brick);
        }

        UIText title = NodeBuilder.Text(column, "Title", "BRICKWAY", 150f, Palette.TitleText);
        title.Outline = Palette.TitleOutline;
        title.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(1000f, 180f));
        UIText line = NodeBuilder.Text(column, "Tagline", Tagline, 46f, Palette.TitleText);
        line.Wrap = true;
        line.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.755f), Vector2.Zero, new Vector2(900f, 140f));
        UIImage play = NodeBuilder.Image(column, "Play", Palette.ButtonGreen, ImageShape.RoundedRectangle);
        play.CornerRadius = 40f;
        play.RaycastTarget = false;
        play.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(520f, 120f));
        UIText playText = NodeBuilder.Text(play.Node, "Caption", "PLAY FREE", 60f, Palette.ButtonText);
        playText.Node.GetComponent<RectTransform>()!.Stretch();

        // Comes last because the motion needs the finished list, in stacking order, and the play
        // panel's node.
        area.AddComponent<HouseAdMotion>().Setup(bricks, play.Node);
    }

    private static void BuildBanner(SceneNode area)
    {
        var bricks = new List<UIImage>();
        // Slots 1 to 3 without a repeat. The offsets come out as (90, 30), (98, 2) and (90, -26):
        // a step of 28 for bricks 24 high leaves 4 between them.
        for (int i = 0; i < 3; i++)
        {
            UIImage brick = NodeBuilder.Image(area, "Brick" + i, Palette.Slots[1 + i], ImageShape.RoundedRectangle);
            brick.CornerRadius = 8f;
            brick.RaycastTarget = false;
            brick.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(90f + ((i % 2) * 8f), 30f - (i * 28f)), new Vector2(110f, 24f));
            bricks.Add(brick);
        }

        UIText title = NodeBuilder.Text(area, "Title", "BRICKWAY", 64f, Palette.TitleText);
        title.Outline = Palette.TitleOutline;
        title.Align = TextAlign.Left;
        title.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(240f, -18f), new Vector2(420f, 80f));
        UIText line = NodeBuilder.Text(area, "Tagline", "Build your way to the top!", 38f, Palette.TitleText);
        line.Align = TextAlign.Left;
        line.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(240f, 36f), new Vector2(600f, 50f));
        // The banner has no play panel, so the motion gets null in its place and must accept that.
        area.AddComponent<HouseAdMotion>().Setup(bricks, null);
    }
}
