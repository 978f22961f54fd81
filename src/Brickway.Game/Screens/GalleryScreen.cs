/*
 * Lays out a sample of the interface on one screen and keeps parts of it moving, so that drawing
 * and animation can be judged by eye. Build places the sections at fixed heights and fills the
 * fields for the bar, the ring, the typewriter, the star burst and the transition card. Show asks
 * the manager for the panel and then calls OnAppear, which starts the typewriter; from there
 * Update drives the bar and the ring. The other samples react to clicks, and the transition
 * buttons share a single card through PlayTransition. Closing the screen ends the program.
 */
using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Content;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;
using Mardok.Sdk.Services.Ads;

namespace Brickway.Game.Screens;

/// <summary>
/// The developer's look at the interface: every icon, every shape and fill, every widget, and a card that plays
/// each panel transition, and the two full-screen ads, so the interface can be checked without playing. Its close button (and Esc) quits.
/// </summary>
public sealed class GalleryScreen : UIPanel
{
    /// <summary>
    /// Each row pairs an entrance with the exit of the same kind, and BuildTransitions makes one
    /// button per row. Six buttons at a pitch of 165 and a width of 150 end at 975 in a strip 980
    /// wide, so a seventh row needs a new layout.
    /// </summary>
    private static readonly (string Name, ANIM_IN In, ANIM_OUT Out)[] Transitions =
    {
        ("Top", ANIM_IN.FROM_TOP, ANIM_OUT.TO_TOP),
        ("Left", ANIM_IN.FROM_LEFT, ANIM_OUT.TO_LEFT),
        ("Right", ANIM_IN.FROM_RIGHT, ANIM_OUT.TO_RIGHT),
        ("Bottom", ANIM_IN.FROM_BOT, ANIM_OUT.TO_BOT),
        ("Fade", ANIM_IN.FADE_ALPHA, ANIM_OUT.FADE_ALPHA),
        ("Scale", ANIM_IN.FROM_SCALE, ANIM_OUT.TO_SCALE),
    };

    /// <summary>
    /// These fields stay null until Build has run, which is why their users test them first.
    /// </summary>
    private UIProgressBar? bar;
    private UIImage? radial;
    private UITypeWriter? typewriter;
    private UIParticleBurst? burst;
    private UIPanel? card;
    private UIText? cardCaption;
    /// <summary>
    /// Unscaled seconds since the bar last moved.
    /// </summary>
    private float barClock;

    public override UI_PANEL GetID() => UI_PANEL.GalleryScreen;

    public static GalleryScreen? Show()
    {
        // The type pattern also fails on null, so a missing manager and a panel of another type
        // both end here, before OnAppear.
        if (GUIManager.Instance?.NewPanel(UI_PANEL.GalleryScreen) is not GalleryScreen gallery)
        {
            return null;
        }

        gallery.OnAppear();
        return gallery;
    }

    /// <summary>The gallery's node tree, top to bottom.</summary>
    public static UIPanel Build(SceneNode layer)
    {
        GalleryScreen gallery = PanelFrame.Open<GalleryScreen>(layer, ANIM_IN.FADE_ALPHA, 0.3f);
        RectTransform root = gallery.Root!;

        UIImage background = NodeBuilder.Image(root.Node, "Background", Palette.PanelTop);
        background.Gradient = GradientDirection.Vertical;
        background.GradientColor = Palette.PanelBottom;
        background.Node.GetComponent<RectTransform>()!.Stretch();

        // The content keeps the reference width and stays centred in a wide window.
        SceneNode c = PanelFrame.Column(root);

        Title(c, "Interface gallery", 40f, 80f);
        Button close = NodeBuilder.Button(c, "Close", string.Empty, Palette.ButtonRed);
        close.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0f), new Vector2(-28f, 28f), new Vector2(110f, 110f));
        NodeBuilder.Icon(close.Node, "Cross", Icons.Close, 70f);
        close.OnClick.AddListener(gallery.Quit);
        gallery.CloseButton = close;

        // The heights from here on are fixed and do not follow the content. The icon card starts
        // at 190 and is 140 per row plus 40 high, so three rows end exactly at 650, where the next
        // heading stands. More than 21 icons would need the sections below moved down.
        Section(c, "Icons", 140f);
        BuildIcons(c, 190f);
        Section(c, "Shapes and fills", 650f);
        // The ring comes back from the builder because Update changes its fill on each frame; the
        // other shapes stay as built.
        gallery.radial = BuildShapes(c, 700f);
        Section(c, "Widgets", 900f);
        // Not static, unlike the icon and shape builders, because it stores the bar, the
        // typewriter, the burst and the primary button on the gallery.
        gallery.BuildWidgets(c, 950f);
        Section(c, "Transitions", 1560f);
        // These buttons hang from the right edge beside the Transitions heading, so they share its
        // height instead of taking a row of their own.
        BuildAdButtons(c, 1545f);
        gallery.BuildTransitions(c, 1610f);
        return gallery;
    }

    public void OnAppear()
    {
        if (!Appear())
        {
            return;
        }

        // The text was handed over in BuildWidgets; starting it here rather than there lets the
        // typing begin when the panel appears.
        typewriter?.StartEffect();
    }

    /// <summary>The close button: the gallery is a tool, closing it ends the run.</summary>
    public void Quit() => Runtime.Quit();

    protected override void Update()
    {
        // The bar wraps round every few seconds and the ring counts down, so both animations can be watched.
        barClock += Time.UnscaledDeltaTime;
        // With the starting value of 0.5 the bar goes to 0.75, then back to 0.25, then to 0.5
        // again, one step every 1.6 seconds. The clock restarts from zero rather than keeping the
        // remainder, so a long frame gives one step and not several.
        if (bar is not null && barClock >= 1.6f)
        {
            barClock = 0f;
            float next = bar.Value >= 0.75f ? 0.25f : bar.Value + 0.25f;
            bar.SetValue(next, false);
        }

        if (radial is not null)
        {
            // Worked out from the running time alone, so it needs no clock of its own: full at 0
            // seconds, 0.75 after one, 0.25 after three, and full again at four. Unscaled time
            // keeps it turning when the game's time scale is zero.
            radial.FillAmount = 1f - ((Time.UnscaledTime % 4f) / 4f);
        }
    }

    private static void Title(SceneNode parent, string text, float top, float height)
    {
        UIText title = NodeBuilder.Text(parent, "Title", text, 76f, Palette.TitleText);
        title.Outline = Palette.ButtonTextShadow;
        title.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(760f, height));
    }

    /// <summary>
    /// The node keeps the text as given, while the label shows it in capitals. The invariant
    /// culture matters here: under Turkish rules the i in Widgets would become a dotted capital.
    /// </summary>
    private static void Section(SceneNode parent, string text, float top)
    {
        UIText label = NodeBuilder.Text(parent, "Section " + text, text.ToUpperInvariant(), 40f, Palette.TitleText.WithAlpha(0.85f));
        label.Align = TextAlign.Left;
        label.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(60f, top), new Vector2(900f, 50f));
    }

    /// <summary>
    /// Returns the card's rectangle so that callers can hang their content on its node; the offsets
    /// they then use count from the card and not from the column. The card takes no pointer input
    /// itself.
    /// </summary>
    private static RectTransform Card(SceneNode parent, string name, float top, float height)
    {
        UIImage card = NodeBuilder.Image(parent, name, Palette.Card, ImageShape.RoundedRectangle);
        card.CornerRadius = 40f;
        card.ShadowColor = Palette.Shadow;
        card.RaycastTarget = false;
        return card.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(980f, height));
    }

    private static void BuildIcons(SceneNode parent, float top)
    {
        IReadOnlyList<Sprite> sprites = GameAssets.Icons.Sprites;
        const int perRow = 7;
        // Rounds up to whole rows: 14 icons give 20 / 7 = 2 rows, 15 give 21 / 7 = 3, and none
        // gives 0, which leaves a bare card 40 high.
        int rows = (sprites.Count + perRow - 1) / perRow;
        RectTransform card = Card(parent, "IconCard", top, 140f * rows + 40f);
        for (int i = 0; i < sprites.Count; i++)
        {
            int row = i / perRow;
            int col = i % perRow;
            // The seven columns run from -420 to 420 around the card's middle. Icon 9 falls in row
            // 1, column 2, and so lands at -140, 160.
            var at = new Vector2(-420f + (col * 140f), 20f + (row * 140f));

            // White signs sit on a coloured disc, as they do on buttons.
            bool sign = sprites[i].Name is Icons.SoundOn or Icons.SoundOff or Icons.VibrateOn or Icons.VibrateOff or Icons.Close or Icons.Check or Icons.Arrow or Icons.Play or Icons.Retry;
            // Icons that are not signs get a disc too, only a clear one, because the disc is the
            // parent that carries both the icon and its name.
            UIImage disc = NodeBuilder.Image(card.Node, "Cell " + sprites[i].Name, sign ? Palette.ButtonBlue : Color.Clear, ImageShape.Circle);
            disc.RaycastTarget = false;
            disc.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 0f), at, new Vector2(96f, 96f));
            // With the pivot at the top centre, the position computed above names the top edge of
            // the disc, so the first row starts 20 below the card's edge.
            disc.Node.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0f);
            // A sign is drawn smaller, at 72 on a disc of 96, so that a rim of 12 stays visible
            // around it; the others nearly fill the cell.
            NodeBuilder.Icon(disc.Node, "Icon", sprites[i].Name, sign ? 72f : 92f);
            UIText name = NodeBuilder.Text(disc.Node, "Name", sprites[i].Name, 20f, Palette.CardText);
            // The name hangs below the disc, and its width of 136 stays just inside the column
            // pitch of 140, so neighbouring names do not run together.
            name.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0.5f, 1f), new Vector2(0f, 22f), new Vector2(136f, 26f));
            // Long names shrink to fit that width, from 20 down to 12 at the least.
            name.BestFit = true;
            name.MinFontSize = 12f;
        }
    }

    /// <summary>
    /// Places seven samples in one row and returns the radial one, the only one that is animated.
    /// </summary>
    private static UIImage BuildShapes(SceneNode parent, float top)
    {
        RectTransform card = Card(parent, "ShapeCard", top, 180f);
        SceneNode n = card.Node;
        UIImage rounded = Shape(n, "Rounded", Palette.ButtonOrange, ImageShape.RoundedRectangle, 0);
        rounded.BorderWidth = 8f;
        rounded.BorderColor = Color.FromHex("#B35C00");
        rounded.ShadowColor = Palette.Shadow;
        Shape(n, "Circle", Palette.ButtonGreen, ImageShape.Circle, 1).ShadowColor = Palette.Shadow;
        UIImage ring = Shape(n, "Ring", Palette.ButtonBlue, ImageShape.Ring, 2);
        ring.RingThickness = 22f;
        UIImage pie = Shape(n, "Pie", Palette.ButtonRed, ImageShape.Pie, 3);
        pie.PieStart = 30f;
        pie.PieSweep = 250f;
        // The two slot colours differ, so the horizontal blend can be seen; the palette needs at
        // least six slots for this index.
        UIImage gradient = Shape(n, "Gradient", Palette.Slots[5], ImageShape.RoundedRectangle, 4);
        gradient.Gradient = GradientDirection.Horizontal;
        gradient.GradientColor = Palette.Slots[1];
        UIImage radial = Shape(n, "RadialFill", Palette.ButtonGreen, ImageShape.Circle, 5);
        radial.FillMethod = FillMethod.Radial;
        radial.FillOrigin = FillOrigin.Top;
        UIImage vertical = Shape(n, "VerticalFill", Palette.ButtonOrange, ImageShape.RoundedRectangle, 6);
        vertical.FillMethod = FillMethod.Vertical;
        vertical.FillOrigin = FillOrigin.Bottom;
        // A fixed partial fill, so the cut edge and the side it grows from can be checked at rest.
        vertical.FillAmount = 0.6f;
        return radial;
    }

    /// <summary>
    /// The index picks the place in the row: samples are 116 wide at a pitch of 136, so index 0
    /// starts at 40 and index 6 at 856, ending at 972 inside the card's 980. An eighth would start
    /// outside the card.
    /// </summary>
    private static UIImage Shape(SceneNode parent, string name, Color color, ImageShape shape, int index)
    {
        UIImage image = NodeBuilder.Image(parent, name, color, shape);
        image.RaycastTarget = false;
        image.CornerRadius = 28f;
        image.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(40f + (index * 136f), 0f), new Vector2(116f, 116f));
        image.Node.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        return image;
    }

    private void BuildWidgets(SceneNode parent, float top)
    {
        RectTransform card = Card(parent, "WidgetCard", top, 580f);
        SceneNode n = card.Node;

        Button play = NodeBuilder.Button(n, "Primary", "PLAY", Palette.ButtonGreen);
        play.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(40f, 30f), new Vector2(280f, 110f));
        // The burst is attached only at the end of this method; that works because Burst reads the
        // field at the time of the click.
        play.OnClick.AddListener(Burst);
        PrimaryButton = play;
        Button disabled = NodeBuilder.Button(n, "Disabled", "LOCKED", Palette.ButtonBlue);
        disabled.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(350f, 30f), new Vector2(280f, 110f));
        disabled.Interactable = false;

        // Three switches of which one is on.
        ToggleGroup group = n.AddComponent<ToggleGroup>();
        for (int i = 0; i < 3; i++)
        {
            UIImage box = NodeBuilder.Image(n, "Toggle" + i, Palette.Field, ImageShape.RoundedRectangle);
            box.CornerRadius = 20f;
            box.BorderWidth = 5f;
            box.BorderColor = Palette.FieldBorder;
            box.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(670f + (i * 95f), 45f), new Vector2(80f, 80f));
            Toggle toggle = box.Node.AddComponent<Toggle>();
            UISprite check = NodeBuilder.Icon(box.Node, "Check", Icons.Check, 64f);
            check.SetColor(Palette.ButtonGreenDeep);
            toggle.Checkmark = check.Node;
            toggle.Group = group;
            // Sets the starting state without raising a change: the first box is on, the other two
            // are off.
            toggle.SetIsOnWithoutNotify(i == 0);
        }

        // A name field: any script, markup shown as typed, at most 24 characters.
        UIImage fieldBox = NodeBuilder.Image(n, "NameField", Palette.Field, ImageShape.RoundedRectangle);
        fieldBox.BorderWidth = 5f;
        fieldBox.BorderColor = Palette.FieldBorder;
        fieldBox.CornerRadius = 26f;
        fieldBox.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(40f, 170f), new Vector2(560f, 100f));
        InputField field = fieldBox.Node.AddComponent<InputField>();
        field.CharacterLimit = 24;
        UIText fieldText = NodeBuilder.Text(fieldBox.Node, "Text", string.Empty, 46f, Palette.CardText);
        fieldText.Node.GetComponent<RectTransform>()!.Stretch(24f);
        fieldText.Align = TextAlign.Left;
        fieldText.Wrap = false;
        fieldText.BestFit = true;
        fieldText.MinFontSize = 26f;
        UIText hint = NodeBuilder.Text(fieldBox.Node, "Placeholder", "Type a name…", 46f, Palette.CardText.WithAlpha(0.4f));
        hint.Node.GetComponent<RectTransform>()!.Stretch(24f);
        hint.Align = TextAlign.Left;
        field.TextComponent = fieldText;
        field.Placeholder = hint;
        // These 22 characters stay under the limit of 24. They mix Greek, Cyrillic and accented
        // Latin letters with a tag, so gaps in the font and markup that is wrongly applied both
        // show at once.
        field.Text = "Ελένη Жанна <b>Zoë</b>";

        UIItem item = BuildItem(n, new Vector2(640f, 170f));
        // BuildItem has already attached the icon and the label that this call fills; five digits
        // show how a longer amount sits in the pill.
        item.Init(Icons.Coin, 12345);

        bar = BuildBar(n, new Vector2(40f, 310f));
        // The middle value is where the stepping in Update begins.
        bar.SetValue(0.5f, true);

        UIText rich = NodeBuilder.Text(n, "Rich", "Rich: <color=#FF4D4D>red</color>, <b>bold</b>, <size=60>big</size>", 40f, Palette.CardText);
        rich.RichText = true;
        rich.Align = TextAlign.Left;
        rich.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(40f, 380f), new Vector2(900f, 70f));
        // The same colour tag as in the line above, but with RichText not switched on, so the two
        // can be compared.
        UIText plain = NodeBuilder.Text(n, "Plain", "Plain: <color=#FF4D4D>as typed</color>", 40f, Palette.CardText);
        plain.Align = TextAlign.Left;
        plain.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(40f, 440f), new Vector2(900f, 60f));

        UIText typed = NodeBuilder.Text(n, "Typewriter", string.Empty, 36f, Palette.CardText.WithAlpha(0.75f));
        typed.Align = TextAlign.Left;
        typed.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), new Vector2(40f, 500f), new Vector2(900f, 60f));
        UILabel typedLabel = typed.Node.AddComponent<UILabel>();
        // The typewriter works through a UILabel and not on the text directly, so the text is
        // wrapped in one first and handed over below.
        typedLabel.plainText = typed;
        typewriter = typed.Node.AddComponent<UITypeWriter>();
        typewriter.Init("Bricks pile up word by word, then the line shows whole.", 3f);
        typewriter.Label = typedLabel;

        // The burst lives on the PLAY button's own node, the button whose click sets it off.
        burst = play.Node.AddComponent<UIParticleBurst>();
        burst.Sprite = GameAssets.Icons.GetSprite(Icons.Star);
        burst.Colors = new[] { Color.White, Color.FromHex("#FFE27A"), Color.FromHex("#FFB3C1") };
    }

    /// <summary>
    /// Wires up the pill but leaves the amount empty; nothing is shown there until the caller runs
    /// Init.
    /// </summary>
    private static UIItem BuildItem(SceneNode parent, Vector2 at)
    {
        UIImage pill = NodeBuilder.Image(parent, "CoinItem", Palette.CardText, ImageShape.RoundedRectangle);
        pill.CornerRadius = 50f;
        pill.RaycastTarget = false;
        pill.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), at, new Vector2(300f, 100f));
        UIItem item = pill.Node.AddComponent<UIItem>();
        item.ItemIcon = NodeBuilder.Icon(pill.Node, "Icon", Icons.Coin, 84f);
        item.ItemIcon.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(84f, 84f));
        UIText amount = NodeBuilder.Text(pill.Node, "Amount", string.Empty, 50f, Palette.ButtonText);
        amount.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(190f, 80f));
        amount.Align = TextAlign.Right;
        UILabel label = amount.Node.AddComponent<UILabel>();
        label.plainText = amount;
        item.QuantityLb = label;
        return item;
    }

    /// <summary>
    /// Builds the track, the fill inset by 6 and a star as thumb, then hands all three to the
    /// progress bar. The value is left to the caller. The star, at 72, is taller than the track of
    /// 48 and so stands out over it.
    /// </summary>
    private static UIProgressBar BuildBar(SceneNode parent, Vector2 at)
    {
        UIImage track = NodeBuilder.Image(parent, "Bar", Palette.Field, ImageShape.RoundedRectangle);
        track.CornerRadius = 24f;
        track.BorderWidth = 4f;
        track.BorderColor = Palette.FieldBorder;
        track.RaycastTarget = false;
        track.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0f), at, new Vector2(900f, 48f));
        UIImage fill = NodeBuilder.Image(track.Node, "Fill", Palette.ButtonGreen, ImageShape.RoundedRectangle);
        fill.CornerRadius = 18f;
        fill.Gradient = GradientDirection.Vertical;
        fill.GradientColor = Palette.ButtonGreenDeep;
        fill.RaycastTarget = false;
        fill.Node.GetComponent<RectTransform>()!.Stretch(6f);
        UISprite thumb = NodeBuilder.Icon(track.Node, "Thumb", Icons.Star, 72f);
        UIProgressBar bar = track.Node.AddComponent<UIProgressBar>();
        bar.FG = fill;
        bar.BG = track;
        bar.Thumb = thumb.image;
        return bar;
    }

    /// <summary>Two buttons that ask the ad façade for its two full-screen kinds, so their overlays can be looked at.</summary>
    private static void BuildAdButtons(SceneNode parent, float top)
    {
        Button rewarded = NodeBuilder.Button(parent, "Rewarded ad", "Rewarded ad", Palette.ButtonGreen, 34f);
        rewarded.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0f), new Vector2(-290f, top), new Vector2(250f, 76f));
        // The reward is only written to the log, so trying the ad here gives the player nothing.
        // Without an ad manager the click does nothing.
        rewarded.OnClick.AddListener(() => AdManager.Instance?.ShowAdsReward(amount => GameRuntime.Current.Log.Info($"Gallery: reward {amount} granted."), "gallery", true));
        Button interstitial = NodeBuilder.Button(parent, "Interstitial", "Interstitial", Palette.ButtonBlue, 34f);
        // The right offsets differ by 262 and each button is 250 wide, which leaves a gap of 12
        // between the two.
        interstitial.Node.GetComponent<RectTransform>()!.Pin(new Vector2(1f, 0f), new Vector2(-28f, top), new Vector2(250f, 76f));
        interstitial.OnClick.AddListener(() => AdManager.Instance?.ShowInterstitial("gallery", (int)AdEnums.ShowType.INTERSTITIAL));
    }

    private void BuildTransitions(SceneNode parent, float top)
    {
        RectTransform strip = NodeBuilder.Element(parent, "TransitionButtons").Pin(new Vector2(0.5f, 0f), new Vector2(0f, top), new Vector2(980f, 100f));
        for (int i = 0; i < Transitions.Length; i++)
        {
            (string name, ANIM_IN animIn, ANIM_OUT animOut) = Transitions[i];
            Button button = NodeBuilder.Button(strip.Node, "Play " + name, name, Palette.ButtonOrange, 40f);
            button.Node.GetComponent<RectTransform>()!.Pin(new Vector2(0f, 0.5f), new Vector2(i * 165f, 0f), new Vector2(150f, 90f));
            button.Node.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
            // The handler captures the three locals, which are new on each pass, so each button
            // keeps its own transition. Reading the table by i inside the handler would fail,
            // since i equals the table's length once the loop has ended.
            button.OnClick.AddListener(() => PlayTransition(name, animIn, animOut));
        }

        RectTransform cardRect = Card(parent, "TransitionCard", top + 130f, 160f);
        // This panel is put together by hand on an ordinary card instead of coming from the
        // manager, so its root and its canvas group have to be assigned here.
        card = cardRect.Node.AddComponent<UIPanel>();
        card.Root = cardRect;
        card.RootGraphic = cardRect.Node.AddComponent<CanvasGroup>();
        card.animInTime = 0.45f;
        card.animOutTime = 0.45f;
        cardCaption = NodeBuilder.Text(cardRect.Node, "Caption", "Press a transition", 50f, Palette.CardText);
        cardCaption.Node.GetComponent<RectTransform>()!.Stretch(20f);
    }

    /// <summary>The card goes out the way it came in, then comes in again.</summary>
    private void PlayTransition(string name, ANIM_IN animIn, ANIM_OUT animOut)
    {
        if (card is null)
        {
            return;
        }

        // Both are set again on each press, because the handler below leaves animIn on the fade.
        card.animIn = animIn;
        card.animOut = animOut;
        if (cardCaption is not null)
        {
            cardCaption.Text = name;
        }

        // The card may still be inactive from an earlier exit, so it is switched on before it
        // appears.
        card.Node.SetActive(true);
        card.OnAppear(0f);
        // The entrance takes 0.45, so the card rests for about 0.75 before it is closed at 1.2.
        card.Invoke("Out", card.CloseImmediately, 1.2f);
        // Clearing first keeps one handler however many buttons have been pressed; otherwise each
        // press would add another return of the card. It also removes listeners added elsewhere.
        card.animOutCompletedEvent.RemoveAllListeners();
        card.animOutCompletedEvent.AddListener(() =>
        {
            // Brings the card back with a plain fade whatever transition was played, so it is on
            // view for the next press.
            card.Node.SetActive(true);
            card.animIn = ANIM_IN.FADE_ALPHA;
            card.OnAppear(0f);
        });
    }

    /// <summary>
    /// Does nothing until BuildWidgets has attached the burst.
    /// </summary>
    private void Burst() => burst?.Emit(36);
}
