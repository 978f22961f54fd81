using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.UI;

namespace Brickway.Game.Screens;

/// <summary>What the victory and defeat screens share: the three level pips, the two map cards and WATCH.</summary>
internal static class EndScreenParts
{
    /// <summary>
    /// WATCH in the column's top left corner: the race just run, played again in the window; shown only while there is
    /// one to watch (a race the game could not keep, or a window that cannot show a replay, has none).
    /// </summary>
    public static Button Watch(SceneNode column)
    {
        Button watch = NodeBuilder.Button(column, "Watch", "WATCH", Palette.ButtonOrange, 44f);
        watch.Node.GetComponent<RectTransform>()!.Pin(Vector2.Zero, new Vector2(24f, 24f), new Vector2(240f, 96f));
        watch.OnClick.AddListener(() => Replays.ReplayWatch.Watch(column.Runtime));
        column.AddComponent<Replays.WatchButton>().Button = watch;
        return watch;
    }

    /// <summary>Three pips in a row at <paramref name="top"/>; each returned node is the "on" mark over its pip.</summary>
    public static SceneNode[] Pips(SceneNode parent, float top)
    {
        var marks = new SceneNode[3];
        for (int i = 0; i < 3; i++)
        {
            UISprite off = NodeBuilder.Icon(parent, "Pip" + i, Icons.PipOff, 70f);
            off.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2((i - 1) * 100f, top), new Vector2(70f, 70f));
            UISprite on = NodeBuilder.Icon(off.Node, "On", Icons.PipOn, 70f);
            on.Node.GetComponent<RectTransform>()!.Stretch();
            marks[i] = on.Node;
        }

        return marks;
    }

    /// <summary>This map's card (its photograph) and the next one's (its plan), an arrow between.</summary>
    public static (UIImage Before, UIText BeforeCaption, UIImage After, UIText AfterCaption) Maps(SceneNode parent, float top)
    {
        (UIImage before, UIText beforeCaption) = MapCard(parent, "MapBefore", -250f, top);
        (UIImage after, UIText afterCaption) = MapCard(parent, "MapAfter", 250f, top);
        UISprite arrow = NodeBuilder.Icon(parent, "Arrow", Icons.Arrow, 90f);
        arrow.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, top + 120f), new Vector2(90f, 90f));
        return (before, beforeCaption, after, afterCaption);
    }

    /// <summary>The map number of a level (levels go in groups of three, the maps round again): this one and the next.</summary>
    public static (int Before, int After) MapIndex(int level, int maps)
    {
        int before = ((level - 1) / 3) % maps;
        return (before, before == maps - 1 ? 0 : before + 1);
    }

    /// <summary>Fills the map cards for <paramref name="level"/>: the current map's photograph, the next map's plan and both numbers.</summary>
    public static void ShowMaps(int level, UIImage? before, UIText? beforeCaption, UIImage? after, UIText? afterCaption)
    {
        (int b, int a) = MapIndex(level, SceneList.EnvironmentCount);
        World.MapController? map = World.MapController.Instance;
        if (before is not null)
        {
            before.Texture = map?.mapData?.mapPicture?.Picture;
            before.Texture?.RequestRender();
        }

        if (after is not null && map is not null && a < map.mapDataManager.ListMap.Count)
        {
            after.Sprite = MapPlan.Of(map.mapDataManager.ListMap[a]);
            after.Color = Engine.Rendering.Color.White;

            // Filling the card as the photograph beside it does, so the two read as the same kind of picture.
            after.PreserveAspect = false;
        }

        if (beforeCaption is not null)
        {
            beforeCaption.Text = "Map " + (b + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (afterCaption is not null)
        {
            afterCaption.Text = "Map " + (a + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private static (UIImage Picture, UIText Caption) MapCard(SceneNode parent, string name, float x, float top)
    {
        UIImage frame = NodeBuilder.Image(parent, name, Palette.Card, ImageShape.RoundedRectangle);
        frame.CornerRadius = 30f;
        frame.ShadowColor = Palette.Shadow;
        frame.RaycastTarget = false;
        frame.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(x, top), new Vector2(360f, 300f));
        UIImage image = NodeBuilder.Image(frame.Node, "Picture", Palette.Sky, ImageShape.RoundedRectangle);
        image.CornerRadius = 22f;
        image.RaycastTarget = false;
        RectTransform rect = image.Node.GetComponent<RectTransform>()!.Stretch(14f);
        rect.SizeDelta = new Vector2(-28f, -80f);
        rect.AnchoredPosition = new Vector2(0f, -26f);
        UIText caption = NodeBuilder.Text(frame.Node, "Caption", string.Empty, 42f, Palette.CardText);
        caption.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(320f, 56f));
        return (image, caption);
    }
}
