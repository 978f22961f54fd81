/*
 * Builds the lobby's nodes in code and keeps the labels, groups and buttons that change or react
 * later in the panel's fields. Build opens the panel, lays everything out in one column and calls
 * the helpers; two of them take the panel itself so that they can set its fields and bind its
 * handlers. Texts that depend on saved data start empty and are filled by Init and InitUpgrade
 * when the panel appears. Offsets given to Pin count from the anchor with y growing downwards, so
 * negative ones move in from the right or bottom edge.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.Core.Progress;
using Brickway.Game.UI;

namespace Brickway.Game.Screens;

public sealed partial class MainScreen
{
    /// <summary>
    /// The lobby's node tree, top to bottom: the level and the gold, the settings button, the name field; the level
    /// shows through the middle; at the bottom the upgrade card, the 5-brick offer and the play button.
    /// </summary>
    public static UIPanel Build(SceneNode layer)
    {
        MainScreen lobby = PanelFrame.Open<MainScreen>(layer, ANIM_IN.FADE_ALPHA, 0.25f, ANIM_OUT.FADE_ALPHA, 0.2f);
        RectTransform root = lobby.Root!;

        // The content keeps the reference width and stays centred in a wide window.
        SceneNode c = PanelFrame.Column(root);

        UIImage levelPill = Pill(c, "LevelPill", new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(330f, 110f));
        lobby.currentLevel = Label(levelPill.Node, "Level", 58f);
        lobby.currentLevel.Node.GetComponent<RectTransform>()!.Stretch(12f);

        // The 170 leaves room for the settings button in the same corner: its margin of 40, its
        // width of 110 and a gap of 20. Moving or resizing that button means changing this offset
        // too.
        UIImage goldPill = Pill(c, "GoldPill", new Vector2(1f, 0f), new Vector2(-170f, 40f), new Vector2(380f, 110f));
        NodeBuilder.Icon(goldPill.Node, "Coin", Icons.Coin, 84f).Node.GetComponent<RectTransform>()!
            .Pin(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(84f, 84f));
        lobby.goldLb = Label(goldPill.Node, "Gold", 54f);
        // Right-aligned, so the number grows towards the coin. The label's box spans 104 to 354 of
        // the pill's 380, just clear of the coin, which ends at 98.
        lobby.goldLb.Align = TextAlign.Right;
        lobby.goldLb.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0.5f), new Vector2(-26f, 0f), new Vector2(250f, 90f));

        Button setting = NodeBuilder.Button(c, "Setting", string.Empty, Palette.ButtonBlue);
        setting.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(110f, 110f));
        NodeBuilder.Icon(setting.Node, "Gear", Icons.Gear, 76f);
        setting.OnClick.AddListener(lobby.OpenSetting);
        lobby.settingButton = setting;

        lobby.nameLb = NameField(c);
        // The edited text passed by the event is dropped because ChangeName reads it from nameLb.
        // That field therefore has to be assigned before an edit can end, or the name would be
        // saved as empty.
        lobby.nameLb.OnEndEdit.AddListener(_ => lobby.ChangeName());

        Button daily = NodeBuilder.Button(c, "Daily", "DAILY RACE", Palette.ButtonOrange, 48f);
        daily.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(420f, 100f));
        NodeBuilder.Icon(daily.Node, "Star", Icons.Star, 56f).Node.GetComponent<RectTransform>()!
            .Pin(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(56f, 56f));
        daily.OnClick.AddListener(lobby.StartDaily);
        lobby.dailyButton = daily;

        // The two cards stand side by side, 290 above the bottom edge. The play button reaches up
        // to 240 (70 + 170), which leaves a gap of 50.
        lobby.upgradeButton = BuildUpgrade(c, lobby);
        lobby.bonusButton = BuildBonus(c, lobby);

        Button play = NodeBuilder.Button(c, "Play", "PLAY", Palette.ButtonGreen, 84f);
        play.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(640f, 170f));
        play.OnClick.AddListener(lobby.StartGamePlay);
        lobby.playButton = play;
        lobby.PrimaryButton = play;
        return lobby;
    }

    /// <summary>
    /// A rounded, shadowed plate for a read-out. The anchor also serves as the plate's own
    /// reference point, so an anchor of (1, 0) with x = -40 puts its right edge 40 inside the
    /// parent's.
    /// </summary>
    private static UIImage Pill(SceneNode parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        UIImage pill = NodeBuilder.Image(parent, name, Palette.CardText.WithAlpha(0.88f), ImageShape.RoundedRectangle);
        // Half the height of 110 that both callers pass, which makes the ends full half circles. A
        // pill of another height needs another radius.
        pill.CornerRadius = 55f;
        pill.ShadowColor = Palette.Shadow;
        // The plate only displays, so it must not catch taps meant for what lies behind it.
        pill.RaycastTarget = false;
        pill.Node.GetComponent<RectTransform>()!.Pin(anchor, at, size);
        return pill;
    }

    /// <summary>
    /// A label for short, changing text. It shrinks to fit its box but not below half the given
    /// size, so 58 goes down to 29 at the least. The caller has to place it.
    /// </summary>
    private static UIText Label(SceneNode parent, string name, float size)
    {
        UIText text = NodeBuilder.Text(parent, name, string.Empty, size, Palette.ButtonText);
        text.RichText = true;
        text.BestFit = true;
        text.MinFontSize = size * 0.5f;
        return text;
    }

    /// <summary>
    /// Creates the name box with its input field, the typed text and a fainter hint. The caller
    /// binds the end of editing; Init fills in the saved name, but not while the player is typing.
    /// </summary>
    private static InputField NameField(SceneNode parent)
    {
        UIImage box = NodeBuilder.Image(parent, "NameField", Palette.Field, ImageShape.RoundedRectangle);
        box.CornerRadius = 36f;
        box.BorderWidth = 5f;
        box.BorderColor = Palette.FieldBorder;
        box.ShadowColor = Palette.Shadow;
        box.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(700f, 110f));
        InputField field = box.Node.AddComponent<InputField>();
        field.CharacterLimit = GameData.MaxNameLength;
        UIText text = NodeBuilder.Text(box.Node, "Text", string.Empty, 52f, Palette.CardText);
        text.Node.GetComponent<RectTransform>()!.Stretch(26f);
        // A long name stays on one line: it first shrinks from 52 to 26, and what still does not
        // fit ends in an ellipsis.
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = 26f;
        text.Overflow = TextOverflow.Ellipsis;
        UIText hint = NodeBuilder.Text(box.Node, "Placeholder", "Your name", 52f, Palette.CardText.WithAlpha(0.4f));
        hint.Node.GetComponent<RectTransform>()!.Stretch(26f);
        // The field works through these two texts, so both must exist before they are handed over.
        // They share the same inset of 26, which makes the hint stand exactly where typing will
        // appear.
        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    /// <summary>
    /// The whole card is one button for both ways of paying. UpgradeStartBlock decides at the click
    /// whether to take gold or offer the video, using the same comparison of money and price that
    /// InitUpgrade uses to choose the visible group.
    /// </summary>
    private static Button BuildUpgrade(SceneNode parent, MainScreen lobby)
    {
        Button card = NodeBuilder.Button(parent, "Upgrade", string.Empty, Palette.ButtonOrange);
        card.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 1f), new Vector2(40f, -290f), new Vector2(480f, 230f));
        card.OnClick.AddListener(lobby.UpgradeStartBlock);
        UIText title = NodeBuilder.Text(card.Node, "Title", "START BRICKS", 44f, Palette.ButtonText);
        title.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(440f, 56f));
        title.Outline = Palette.ButtonTextShadow;
        lobby.levelUpgradeLb = Label(card.Node, "UpgradeLevel", 50f);
        lobby.levelUpgradeLb.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 78f), new Vector2(440f, 60f));

        // Affordable: the price in gold. Short of gold: free, for a video.
        RectTransform price = NodeBuilder.Element(card.Node, "PriceGroup").Pin(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(420f, 76f));
        NodeBuilder.Icon(price.Node, "Coin", Icons.Coin, 64f).Node.GetComponent<RectTransform>()!
            .Pin(new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(64f, 64f));
        lobby.costLb = Label(price.Node, "Cost", 54f);
        lobby.costLb.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0.5f), new Vector2(-30f, 0f), new Vector2(280f, 70f));
        lobby.priceGroup = price.Node;
        // Takes the same place and size as the price group, so only one of them may show at a
        // time. InitUpgrade switches them as a pair: with StartBlock 2 the price is 2 × 400 + 1000
        // = 1800, so 1799 gold shows this group and 1800 shows the price.
        RectTransform free = NodeBuilder.Element(card.Node, "FreeGroup").Pin(new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(420f, 76f));
        NodeBuilder.Icon(free.Node, "Video", Icons.VideoAd, 64f).Node.GetComponent<RectTransform>()!
            .Pin(new Vector2(0f, 0.5f), new Vector2(60f, 0f), new Vector2(64f, 64f));
        UIText freeText = Label(free.Node, "Free", 54f);
        freeText.Text = "FREE";
        freeText.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0.5f), new Vector2(-60f, 0f), new Vector2(240f, 70f));
        lobby.freeGroup = free.Node;

        // Sits on the card's own node, so the stars burst from the card. It stays idle until
        // CountUpgrade emits 40 of them after an upgrade, paid or free.
        lobby.fx = card.Node.AddComponent<UIParticleBurst>();
        lobby.fx.Sprite = GameAssets.Icons.GetSprite(Icons.Star);
        lobby.fx.Colors = new[] { Brickway.Engine.Rendering.Color.White, Palette.Slots[4], Palette.Slots[1] };
        return card;
    }

    private static Button BuildBonus(SceneNode parent, MainScreen lobby)
    {
        Button card = NodeBuilder.Button(parent, "Bonus5Brick", string.Empty, Palette.ButtonBlue);
        card.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 1f), new Vector2(-40f, -290f), new Vector2(480f, 230f));
        card.OnClick.AddListener(lobby.WatchAdsFor5Blocks);
        UIText title = NodeBuilder.Text(card.Node, "Title", "START WITH", 44f, Palette.ButtonText);
        title.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(440f, 56f));
        title.Outline = Palette.ButtonTextShadow;
        UIText bricks = Label(card.Node, "Bricks", 60f);
        // Fixed text that has to agree with the 5 added in OnCompleteAds, where the match is
        // started once the video's reward arrives.
        bricks.Text = "+5 BRICKS";
        bricks.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, 76f), new Vector2(440f, 66f));
        NodeBuilder.Icon(card.Node, "Video", Icons.VideoAd, 64f).Node.GetComponent<RectTransform>()!
            .Pin(new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(64f, 64f));
        return card;
    }
}
