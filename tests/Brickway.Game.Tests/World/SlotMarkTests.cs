/*
 * Checks the marks that tell slots apart by shape as well as by colour. The first test works on
 * plain data: the bars SlotMark.Shape lists and the ink InkFor picks. The second boots the game
 * and compares the bars shown on live caps, bridge steps and a carried brick with the shape of the
 * slot they belong to. Bars collects the renderers for that count, and Luminance supplies the
 * contrast measure.
 */
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneLoading;
using Brickway.Game.Agents;
using Brickway.Game.Content;
using Brickway.Game.Core.Startup;
using Brickway.Game.World;

namespace Brickway.Game.Tests.World;

public class SlotMarkTests
{
    [Fact]
    public void Every_slot_has_its_own_shape_in_an_ink_that_stands_out_from_its_colour()
    {
        // A shape's key is its bars joined in list order, so Add returns false when two slots list
        // the same bars in the same order.
        var shapes = new HashSet<string>();
        for (int slot = 1; slot <= 6; slot++)
        {
            IReadOnlyList<(float X, float Z, float Turn)> bars = SlotMark.Shape((TypePlayer)slot);
            Assert.NotEmpty(bars);
            Assert.True(shapes.Add(string.Join(";", bars)), $"slot {slot} has the shape of another slot");

            Color colour = Palette.Slots[slot];
            Color ink = SlotMark.InkFor(colour);
            // A difference in brightness, not hue: an ink of luminance 1 on a colour of 0.8 gives
            // 0.2 and fails.
            float contrast = Math.Abs(Luminance(ink) - Luminance(colour));
            Assert.True(contrast > 0.3f, $"slot {slot}'s mark barely shows on its colour ({contrast:0.00})");
        }

        Assert.Empty(SlotMark.Shape(TypePlayer.NONE));
    }

    [Fact]
    public void Caps_carried_bricks_and_painted_steps_show_their_slots_mark_and_an_unpainted_step_shows_none()
    {
        using GameHarness game = GameHarness.Boot(steps: 90);
        game.Runtime.Scenes.LoadSceneAsync((int)SCENE_INDEX.Level1, LoadSceneMode.Additive);
        game.Host.RunFrames(10);
        GamePlayManager match = GamePlayManager.Instance!;
        foreach (Agent runner in match.ListPlayer)
        {
            SlotMark cap = runner.Node.FindDeep("Cap")!.GetComponent<SlotMark>()!;
            Assert.Equal(runner.typePlayer, cap.Slot);
            Assert.Equal(SlotMark.Shape(runner.typePlayer).Count, Bars(cap).Count(b => b.Shown));
        }

        BridgeHandrail bridge = game.Runtime.FindObjectOfType<MapData>()!.listHandRail[0];
        bridge.Init();
        BridgeStep step = bridge.listStep[2];
        Assert.All(Bars(step.mark!), b => Assert.False(b.Shown));
        step.ChangeBridge(TypePlayer.Player5);
        Assert.Equal(SlotMark.Shape(TypePlayer.Player5).Count, Bars(step.mark!).Count(b => b.Shown));
        // Painted over slot 5 with no Init between, so the mark itself has to swap one shape for
        // the other.
        step.ChangeBridge(TypePlayer.Player2);
        Assert.Equal((TypePlayer.Player2, 2), (step.mark!.Slot, Bars(step.mark).Count(b => b.Shown)));
        bridge.Init();
        Assert.All(Bars(step.mark), b => Assert.False(b.Shown));

        BrickInHand piece = match.charracterPlayer!.Node.FindDeep("Hand")!.GetChild(0).GetComponent<BrickInHand>()!;
        piece.Init(TypePlayer.Player6);
        Assert.Equal(3, Bars(piece.mark!).Count(b => b.Shown));
    }

    /// <summary>
    /// Hidden bars are returned too, so callers must test Shown.
    /// </summary>
    private static List<MeshRenderer> Bars(SlotMark mark) =>
        mark.Node.Children.Select(c => c.GetComponent<MeshRenderer>()).Where(r => r is not null && r.Node.Name.StartsWith("MarkBar", StringComparison.Ordinal)).ToList()!;

    private static float Luminance(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);
}
