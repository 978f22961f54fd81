/*
 * Checks where the layout puts elements for different window sizes and node transforms. Each test
 * builds its own world and calls Layout directly without stepping a frame, then compares the
 * resulting LastRect values, which are in canvas units. The window-size test converts them to
 * pixels with UILayout.ToScreen first.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Engine.Tests.UI;

public sealed class InterfaceLayoutTests
{
    // The reference always fits: the scale is the smaller of the two ratios, and the extra room of a wide or tall
    // window goes to the edges, so corner elements stay in their corners and a centred one stays in the middle.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void Corner_and_centred_elements_stay_where_expand_mode_puts_them(int width, int height)
    {
        var world = new TestWorld();
        // The size has to be set before Layout runs, as the scale comes from it.
        world.Host.Runtime.Display.SetScreenSize(width, height);
        SceneNode canvas = world.Node("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        RectTransform topLeft = Element(canvas, "TopLeft").Pin(new Vector2(0f, 0f), new Vector2(20f, 30f), new Vector2(100f, 80f));
        // Pin ties the element's own matching corner to the anchor, so negative offsets pull this
        // one inwards from the bottom right.
        RectTransform bottomRight = Element(canvas, "BottomRight").Pin(new Vector2(1f, 1f), new Vector2(-20f, -30f), new Vector2(100f, 80f));
        RectTransform centre = Element(canvas, "Centre").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));

        world.Runtime.Interface.Layout();

        // For 1280×720 the ratios are 1.185 and 0.375, so 0.375 wins: the top-left element starts
        // at (7.5, 11.25) and the bottom-right one ends at (1272.5, 708.75).
        float scale = MathF.Min(width / 1080f, height / 1920f);
        Rect tl = UILayout.ToScreen(topLeft.LastRect, world.Runtime.Display);
        Rect br = UILayout.ToScreen(bottomRight.LastRect, world.Runtime.Display);
        Rect c = UILayout.ToScreen(centre.LastRect, world.Runtime.Display);
        AssertNear(new Vector2(20f * scale, 30f * scale), new Vector2(tl.X, tl.Y));
        AssertNear(new Vector2(100f * scale, 80f * scale), new Vector2(tl.Width, tl.Height));
        AssertNear(new Vector2(width - (20f * scale), height - (30f * scale)), new Vector2(br.Right, br.Bottom));
        AssertNear(new Vector2(width / 2f, height / 2f), c.Center);
        AssertNear(new Vector2(600f * scale, 400f * scale), new Vector2(c.Width, c.Height));
    }

    [Fact]
    public void A_node_position_moves_the_element_up_and_right_and_its_scale_grows_it_about_the_pivot()
    {
        var world = new TestWorld();
        SceneNode canvas = world.Node("Canvas");
        canvas.AddComponent<Canvas>();
        RectTransform panel = Element(canvas, "Panel").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        // Node space has y pointing up, so +40 lowers the canvas y. The centre goes from (540,
        // 960) to (590, 920), and doubling the size about it gives a 400×200 rectangle at (390,
        // 820).
        panel.Node.LocalPosition = new Vector3(50f, 40f, 0f);
        panel.Node.LocalScale = new Vector3(2f);
        world.Runtime.Interface.Layout();

        // 540×960 headless: the canvas is 1080×1920 units. Up is towards y = 0 on the canvas.
        Assert.Equal(new Rect(540f + 50f - 200f, 960f - 40f - 100f, 400f, 200f), panel.LastRect);
    }

    private static RectTransform Element(SceneNode parent, string name) => parent.CreateChild(name).AddComponent<RectTransform>();

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        // Scaling leaves float rounding, so points within a hundredth of a pixel count as equal.
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
