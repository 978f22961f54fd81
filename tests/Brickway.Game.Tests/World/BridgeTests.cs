/*
 * Checks the staircases of the first level: their order, their reset, painting by runners and the
 * faint outline drawn for each step. Level1 boots the game, loads the scene on top and returns the
 * map data, whose bridge list every test starts from. Painting a step changes both how it looks
 * and who may climb to it from the step below.
 */
using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneLoading;
using Brickway.Game.Agents;
using Brickway.Game.Core;
using Brickway.Game.Core.Startup;
using Brickway.Game.World;

namespace Brickway.Game.Tests.World;

public class BridgeTests
{
    /// <summary>
    /// The caller takes over the harness and must dispose it, which each test does with a using
    /// block. The ten frames after the load request give the scene time to appear before the map is
    /// looked up.
    /// </summary>
    private static (GameHarness Game, MapData Map) Level1()
    {
        GameHarness game = GameHarness.Boot(steps: 90);
        game.Runtime.Scenes.LoadSceneAsync((int)SCENE_INDEX.Level1, LoadSceneMode.Additive);
        game.Host.RunFrames(10);
        return (game, game.Runtime.FindObjectOfType<MapData>()!);
    }

    [Fact]
    public void The_environment_lists_its_bridges_with_their_floors_and_steps_in_order()
    {
        (GameHarness game, MapData map) = Level1();
        using (game)
        {
            // Three bridges start from floor 0, three from floor 1 and two from floor 2, grouped
            // by floor.
            Assert.Equal(new[] { 0, 0, 0, 1, 1, 1, 2, 2 }, map.listHandRail.Select(b => b.index));
            BridgeHandrail first = map.listHandRail[0];
            Assert.Equal(14, first.listStep.Count);
            // Pairs each step with the next one; every pair must rise and also lead further
            // forward.
            Assert.True(first.listStep.Zip(first.listStep.Skip(1)).All(p => p.Second.Node.Position.Y > p.First.Node.Position.Y && p.Second.Node.Position.Z > p.First.Node.Position.Z));
            Assert.All(first.listStep, s => Assert.Equal(Layers.BridgeStep, s.Node.Layer));
            Assert.True(first.Goal!.Position.Z > first.listStep[^1].Node.Position.Z);
        }
    }

    [Fact]
    public void After_init_every_step_is_hidden_and_unpainted_and_nobody_can_move_up()
    {
        (GameHarness game, MapData map) = Level1();
        using (game)
        {
            // Entry 3 is the first bridge of floor 1, hence the 1 expected as indexHandrail below.
            BridgeHandrail bridge = map.listHandRail[3];
            // Painted beforehand, so that Init has something to clear.
            bridge.listStep[4].ChangeBridge(TypePlayer.Player2);
            bridge.Init();

            for (int i = 0; i < bridge.listStep.Count; i++)
            {
                BridgeStep s = bridge.listStep[i];
                Assert.Equal((TypePlayer.NONE, i, 1, bridge), (s.typeBridge, s.index, s.indexHandrail, s.handRail));
                Assert.False(s.meshRenderer!.Shown);
                // NONE is left out, because it is also the mark of an unpainted step and is no
                // runner.
                Assert.All(Enum.GetValues<TypePlayer>(), t => Assert.False(s.CanMove(t) && t != TypePlayer.NONE));
            }
        }
    }

    [Fact]
    public void Painting_shows_the_step_in_the_runners_colour_and_can_move_looks_one_step_up()
    {
        (GameHarness game, MapData map) = Level1();
        using (game)
        {
            BridgeHandrail bridge = map.listHandRail[0];
            bridge.Init();
            BridgeStep[] s = bridge.listStep.ToArray();
            s[1].ChangeBridge(TypePlayer.Player1);
            Assert.True(s[0].CanMove(TypePlayer.Player1));
            Assert.False(s[0].CanMove(TypePlayer.Player2));
            // Step 1 has the runner's own colour, but the answer depends on step 2, which is still
            // unpainted.
            Assert.False(s[1].CanMove(TypePlayer.Player1));

            // Paints over another runner's colour, so the material must change and not just become
            // visible.
            s[1].ChangeBridge(TypePlayer.Player3);
            Assert.True(s[1].meshRenderer!.Shown);
            Assert.Same(MapController.Instance!.GetMaterialBrick(TypePlayer.Player3), s[1].meshRenderer!.Material);
            // The top step has no step above it, so the answer is false even for NONE.
            Assert.False(s[^1].CanMove(TypePlayer.NONE));

            bridge.CompleteAllStep(TypePlayer.Player3);
            Assert.All(s, step => Assert.Equal(TypePlayer.Player3, step.typeBridge));
            Assert.All(s, step => Assert.True(step.meshRenderer!.Shown));
        }
    }

    [Fact]
    public void Every_staircase_has_a_faint_frame_per_step_that_lies_inside_its_step_so_painting_covers_it()
    {
        (GameHarness game, MapData map) = Level1();
        using (game)
        {
            foreach (BridgeHandrail bridge in map.listHandRail)
            {
                MeshRenderer outline = bridge.Node.Find("StepOutline")!.GetComponent<MeshRenderer>()!;
                Assert.True(outline.Shown && outline.Transparent && outline.Material.Color.A < 0.5f);
                Mesh mesh = outline.CustomMesh!;
                // Each step owns 16 vertices in a row, in step order, so v / 16 finds the step:
                // vertex 35 belongs to step 2.
                Assert.Equal(bridge.listStep.Count * 16, mesh.VertexCount);
                for (int v = 0; v < mesh.VertexCount; v++)
                {
                    Vector3 p = mesh.Vertices[v];
                    BridgeStep step = bridge.listStep[v / 16];
                    Vector3 c = step.Node.LocalPosition;
                    Vector3 half = step.Node.LocalScale / 2f;
                    // The frame lies in the upper half of the step but at least 0.001 below its
                    // top, so a painted step hides it without the two surfaces flickering.
                    Assert.InRange(p.Y, c.Y, c.Y + half.Y - 0.001f);
                    Assert.InRange(p.X, c.X - half.X, c.X + half.X);
                    Assert.InRange(p.Z, c.Z - half.Z, c.Z + half.Z);
                }
            }
        }
    }
}
