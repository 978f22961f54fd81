/*
 * Draws a fixed set of small vector pictures once, when the class is initialised, and keeps them
 * in an atlas under string names. Build pairs each name with a picture, made either by a method of
 * its own or in place from a blank board. The pictures are chains of fills, gradients and strokes
 * painted back to front, so the order of calls in a chain decides what covers what. Shapes are
 * given as SVG-style path strings with y running down, or computed through StarPath and Polar.
 */
using Brickway.Engine.Rendering;
using Brickway.Engine.UI;

namespace Brickway.Game.Content;

/// <summary>
/// The game's icons, drawn from shapes on a 128 × 128 board and looked up by name. Things (coins, bricks, stars,
/// trophies) are in colour with a dark edge; signs for buttons (sound, vibration, close, check, arrow, play) are
/// white with a soft shadow, so they read on any button colour and can be tinted.
/// </summary>
public static class Icons
{
    /// <summary>
    /// These strings are the keys the sprites are stored under. A new constant has no picture until
    /// Build adds one for it.
    /// </summary>
    public const string Coin = "coin";
    public const string Brick = "brick";
    public const string Gear = "gear";
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string VibrateOn = "vibrate_on";
    public const string VibrateOff = "vibrate_off";
    public const string VideoAd = "video_ad";
    public const string Close = "close";
    public const string Check = "check";
    public const string Arrow = "arrow";
    public const string Lock = "lock";
    public const string Star = "star";
    public const string PipOn = "pip_on";
    public const string PipOff = "pip_off";
    public const string Trophy = "trophy";
    public const string BrokenHeart = "broken_heart";
    public const string Play = "play";
    public const string Retry = "retry";

    /// <summary>
    /// The path coordinates are literals written for this size, with 64 as the middle. Changing
    /// Board alone would resize the canvas but not the drawings.
    /// </summary>
    private const float Board = 128f;

    /// <summary>
    /// These colours must stay above Atlas and AppIcon: static initialisers run in textual order,
    /// and both properties draw with them. Moved below, they would still be unset while the
    /// pictures are built.
    /// </summary>
    private static readonly Color White = Color.White;
    private static readonly Color GoldLight = Color.FromHex("#FFE27A");
    private static readonly Color Gold = Color.FromHex("#F7A81B");
    private static readonly Color GoldEdge = Color.FromHex("#B86E06");

    /// <summary>Every icon, in a fixed order.</summary>
    public static SpriteAtlas Atlas { get; } = Build();

    /// <summary>The game's own icon, for the window and the desktop: the brick on a rounded sky-blue tile.</summary>
    public static VectorPicture AppIcon { get; } = BrickPicture(new VectorPicture(Board, Board)
        .Fill(Path().RoundRect(2, 6, 124, 122, 28).ToString(), Color.FromHex("#0B4F8A"))
        .Gradient(Path().RoundRect(2, 2, 124, 122, 28).ToString(), Color.FromHex("#6FD3FF"), Color.FromHex("#1F7FD8")));

    private static SpriteAtlas Build()
    {
        var atlas = new SpriteAtlas("Icons");
        Add(atlas, Coin, CoinPicture());
        Add(atlas, Brick, BrickPicture());
        Add(atlas, Gear, GearPicture());
        // Both sound waves are arcs centred on y 64 like the speaker: 46 to 82 and 33 to 95.
        Add(atlas, SoundOn, Speaker().StrokeWithShadow("M84 46 A26 26 0 0 1 84 82", White, 9f).StrokeWithShadow("M97 33 A44 44 0 0 1 97 95", White, 9f));
        Add(atlas, SoundOff, Speaker().StrokeWithShadow("M84 48 L110 74 M110 48 L84 74", White, 10f));
        // The bars mirror each other about x 64: 22 and 106 are both 42 away, 9 and 119 both 55.
        Add(atlas, VibrateOn, Phone().StrokeWithShadow("M22 46 L22 82 M9 54 L9 74 M106 46 L106 82 M119 54 L119 74", White, 8f));
        Add(atlas, VibrateOff, Phone().StrokeWithShadow("M18 18 L110 110", White, 10f));
        Add(atlas, VideoAd, VideoAdPicture());
        Add(atlas, Close, Sign().StrokeWithShadow("M38 38 L90 90 M90 38 L38 90", White, 17f));
        Add(atlas, Check, Sign().StrokeWithShadow("M28 66 L54 92 L102 38", White, 17f));
        Add(atlas, Arrow, Sign().StrokeWithShadow("M24 64 L98 64 M70 34 L100 64 L70 94", White, 15f));
        Add(atlas, Lock, LockPicture());
        Add(atlas, Star, StarPicture());
        // Both pips fill a circle of radius 44 around the middle, so swapping one for the other
        // does not shift it. The off pip's fill is mostly transparent and lets the background
        // through.
        Add(atlas, PipOn, new VectorPicture(Board, Board)
            .Gradient(Path().Circle(64, 64, 44).ToString(), Color.FromHex("#8CF5B0"), Color.FromHex("#22C55E"))
            .Stroke(Path().Circle(64, 64, 44).ToString(), Color.FromHex("#15803D"), 6f)
            .Fill("M40 52 A26 22 0 0 1 72 32 A34 30 0 0 0 40 52 Z", White.WithAlpha(0.6f)));
        Add(atlas, PipOff, new VectorPicture(Board, Board)
            .Fill(Path().Circle(64, 64, 44).ToString(), White.WithAlpha(0.22f))
            .Stroke(Path().Circle(64, 64, 41).ToString(), Color.FromHex("#D8DEE6"), 8f));
        Add(atlas, Trophy, TrophyPicture());
        Add(atlas, BrokenHeart, BrokenHeartPicture());
        // The corners average to (64, 64), so the triangle's weight is in the middle of the board
        // although its box lies to the right. The stroke along the same path thickens it.
        Add(atlas, Play, Sign().FillWithShadow("M44 26 L44 102 L104 64 Z", White).Stroke("M44 26 L44 102 L104 64 Z", White, 10f));
        // The arc is the long way round, clockwise, and ends at (82, 36). The arrowhead's corners
        // average to about (83, 35), so it sits over that end.
        Add(atlas, Retry, Sign().StrokeWithShadow("M98 68 A34 34 0 1 1 82 36", White, 14f).FillWithShadow("M70 16 L104 34 L74 56 Z", White));
        return atlas;
    }

    private static void Add(SpriteAtlas atlas, string name, VectorPicture picture) => atlas.Add(new Sprite(name, picture));

    private static PathBuilder Path() => new();

    private static VectorPicture Sign() => new(Board, Board);

    /// <summary>
    /// The darker disc goes first and 6 lower than the face; the strip left showing below reads as
    /// the coin's thickness.
    /// </summary>
    private static VectorPicture CoinPicture()
    {
        string rim = Path().Circle(64, 64, 54).ToString();
        return new VectorPicture(Board, Board)
            .Fill(Path().Circle(64, 70, 54).ToString(), GoldEdge)
            .Gradient(rim, GoldLight, Gold)
            .Stroke(rim, GoldEdge, 6f)
            .Stroke(Path().Circle(64, 64, 40).ToString(), Color.FromHex("#E0950F"), 5f)
            .Gradient(StarPath(64, 65, 24, 10.5f), Color.FromHex("#FFF6C9"), Color.FromHex("#FFD24D"))
            .Fill("M30 50 A38 38 0 0 1 58 22 A44 44 0 0 0 30 50 Z", White.WithAlpha(0.55f));
    }

    /// <summary>
    /// Draws onto the given picture, as the app icon does with its tile, or onto a blank board when
    /// given null. A picture passed in must use the same 128-unit coordinates.
    /// </summary>
    private static VectorPicture BrickPicture(VectorPicture? onto = null)
    {
        const string outline = "M16 46 L38 26 L114 26 L114 82 L92 104 L16 104 Z";
        // The shadow is the outline moved down by 6. The outline itself is stroked last, over the
        // seams between the three faces. The joints halve the front face at y 75 and quarter it at
        // x 35, 54 and 73.
        return (onto ?? new VectorPicture(Board, Board))
            .Fill("M16 52 L38 32 L114 32 L114 88 L92 110 L16 110 Z", new Color(0f, 0f, 0f, 0.25f))
            .Fill("M16 46 L38 26 L114 26 L92 46 Z", Color.FromHex("#FF9A76"))
            .Fill("M92 46 L114 26 L114 82 L92 104 Z", Color.FromHex("#A8321F"))
            .Gradient("M16 46 L92 46 L92 104 L16 104 Z", Color.FromHex("#F4663F"), Color.FromHex("#C93E26"))
            .Stroke("M16 75 L92 75 M54 46 L54 75 M35 75 L35 104 M73 75 L73 104", Color.FromHex("#9E2C1A").WithAlpha(0.7f), 3.5f)
            .Stroke(outline, Color.FromHex("#6B1D10"), 4.5f);
    }

    private static VectorPicture GearPicture()
    {
        // Four points for each of eight teeth, going round by rising angle: root, tip, tip, root.
        // Teeth are π/4 (about 0.785) apart and 0.60 wide at the root, which leaves about 0.185 of
        // rim between them. A half width above π/8 (about 0.39) would make neighbours overlap and
        // the outline cross itself.
        var teeth = new (float X, float Y)[8 * 4];
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            teeth[(i * 4) + 0] = Polar(64, 64, 42, a - 0.30f);
            teeth[(i * 4) + 1] = Polar(64, 64, 56, a - 0.17f);
            teeth[(i * 4) + 2] = Polar(64, 64, 56, a + 0.17f);
            teeth[(i * 4) + 3] = Polar(64, 64, 42, a + 0.30f);
        }

        // The hole belongs to the body's path, so the gradient and the edge stroke both take it
        // in. The faint ring at radius 29 lies between the hole at 17 and the tooth roots at 42.
        string body = Path().Polygon(teeth).Hole(64, 64, 17).ToString();
        return new VectorPicture(Board, Board)
            .Gradient(body, Color.FromHex("#E3E9F0"), Color.FromHex("#98A6B6"))
            .Stroke(body, Color.FromHex("#55616F"), 4.5f)
            .Stroke(Path().Circle(64, 64, 29).ToString(), Color.FromHex("#7A8796").WithAlpha(0.55f), 4f);
    }

    /// <summary>
    /// Starts a new picture on each call, so the on and off icons each add their own marks to a
    /// separate speaker.
    /// </summary>
    private static VectorPicture Speaker() =>
        new VectorPicture(Board, Board).FillWithShadow("M18 50 L40 50 L66 26 L66 102 L40 78 L18 78 Z", White).Stroke("M18 50 L40 50 L66 26 L66 102 L40 78 L18 78 Z", White, 6f);

    private static VectorPicture Phone() =>
        new VectorPicture(Board, Board).StrokeWithShadow(Path().RoundRect(38, 14, 52, 100, 12).ToString(), White, 8f).FillWithShadow(Path().RoundRect(56, 94, 16, 8, 4).ToString(), White);

    private static VectorPicture VideoAdPicture()
    {
        string body = Path().RoundRect(10, 22, 108, 84, 20).ToString();
        return new VectorPicture(Board, Board)
            .Fill(Path().RoundRect(10, 28, 108, 84, 20).ToString(), Color.FromHex("#4C1D95"))
            .Gradient(body, Color.FromHex("#B37CFF"), Color.FromHex("#7C3AED"))
            .Stroke(body, Color.FromHex("#4C1D95"), 5f)
            .Fill("M52 42 L52 86 L90 64 Z", White)
            .Stroke("M52 42 L52 86 L90 64 Z", White, 6f)
            .Fill("M22 40 A16 16 0 0 1 38 30 L60 30 A70 70 0 0 0 22 52 Z", White.WithAlpha(0.35f));
    }

    /// <summary>
    /// The shackle is stroked twice along one path, 14 wide in dark and then 8 in light, which
    /// leaves a dark edge of 3 on either side. Its legs end at y 60, and the body, painted later
    /// from y 56, hides the ends.
    /// </summary>
    private static VectorPicture LockPicture()
    {
        string body = Path().RoundRect(26, 56, 76, 58, 14).ToString();
        return new VectorPicture(Board, Board)
            .Stroke("M42 60 L42 42 A22 22 0 0 1 86 42 L86 60", Color.FromHex("#6B7785"), 14f)
            .Stroke("M42 60 L42 42 A22 22 0 0 1 86 42 L86 60", Color.FromHex("#C9D2DC"), 8f)
            .Gradient(body, GoldLight, Gold)
            .Stroke(body, GoldEdge, 5f)
            .Fill(Path().Circle(64, 80, 9).ToString(), Color.FromHex("#5C3A05"))
            .Fill(Path().RoundRect(60, 82, 8, 18, 3).ToString(), Color.FromHex("#5C3A05"));
    }

    /// <summary>
    /// Centred at y 68, not 64, because a five-pointed star reaches further up than down: its top
    /// is at 10 and its lower points near 115. The copy behind it, 6 lower, ends near 121.
    /// </summary>
    private static VectorPicture StarPicture()
    {
        string star = StarPath(64, 68, 58, 25);
        return new VectorPicture(Board, Board)
            .Fill(StarPath(64, 74, 58, 25), GoldEdge.WithAlpha(0.8f))
            .Gradient(star, GoldLight, Gold)
            .Stroke(star, GoldEdge, 5f)
            .Fill(StarPath(56, 56, 16, 7), White.WithAlpha(0.45f));
    }

    /// <summary>
    /// Handles and stem come before the cup so that it covers where they join. The stem runs from y
    /// 82 to 102, overlapping the cup's bottom at 86 and the base's top at 100, so no gap shows.
    /// </summary>
    private static VectorPicture TrophyPicture()
    {
        const string cup = "M30 16 L98 16 L95 52 C92 76 78 86 64 86 C50 86 36 76 33 52 Z";
        return new VectorPicture(Board, Board)
            .Stroke("M32 28 C8 28 10 62 38 64 M96 28 C120 28 118 62 90 64", GoldEdge, 9f)
            .Fill(Path().RoundRect(55, 82, 18, 20, 4).ToString(), GoldEdge)
            .Gradient(Path().RoundRect(34, 100, 60, 16, 6).ToString(), Color.FromHex("#8D5A2B"), Color.FromHex("#5E3A1A"))
            .Gradient(cup, GoldLight, Gold)
            .Stroke(cup, GoldEdge, 5f)
            .Gradient(StarPath(64, 46, 16, 7), Color.FromHex("#FFF6C9"), Color.FromHex("#FFD24D"))
            .Fill("M40 24 L50 24 L48 54 C46 60 44 62 42 62 Z", White.WithAlpha(0.4f));
    }

    /// <summary>
    /// The back copy is the heart moved down by 6. The crack is painted over the edge stroke, from
    /// the notch at y 34 to 108, just short of the tip at 112.
    /// </summary>
    private static VectorPicture BrokenHeartPicture()
    {
        const string heart = "M64 112 C22 82 8 60 14 38 C20 16 50 12 64 34 C78 12 108 16 114 38 C120 60 106 82 64 112 Z";
        return new VectorPicture(Board, Board)
            .Fill("M64 118 C22 88 8 66 14 44 C20 22 50 18 64 40 C78 18 108 22 114 44 C120 66 106 88 64 118 Z", Color.FromHex("#7F1D2D"))
            .Gradient(heart, Color.FromHex("#FF7A8F"), Color.FromHex("#E11D48"))
            .Stroke(heart, Color.FromHex("#8F1330"), 5f)
            .Stroke("M64 34 L55 54 L71 66 L57 84 L64 108", Color.FromHex("#FFF1F3"), 7f)
            .Fill("M28 42 A18 16 0 0 1 50 26 A26 24 0 0 0 28 42 Z", White.WithAlpha(0.5f));
    }

    /// <summary>
    /// Ten points 36 degrees apart, alternating outer and inner radius, beginning at -90 degrees so
    /// that a point faces up. With (64, 68, 58, 25) the first is (64, 10) and the second about
    /// (78.7, 47.8).
    /// </summary>
    private static string StarPath(float cx, float cy, float outer, float inner)
    {
        var points = new (float X, float Y)[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            points[i] = Polar(cx, cy, i % 2 == 0 ? outer : inner, a);
        }

        return Path().Polygon(points).ToString();
    }

    /// <summary>
    /// The angle is in radians from the +x axis; since y runs down, a growing angle turns clockwise
    /// on the board.
    /// </summary>
    private static (float X, float Y) Polar(float cx, float cy, float r, float angle) => (cx + (r * MathF.Cos(angle)), cy + (r * MathF.Sin(angle)));
}
