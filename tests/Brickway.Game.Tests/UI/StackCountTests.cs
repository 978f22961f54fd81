/*
 * Checks the brick count shown beside the runner's hand: its number, its pulse and its place on
 * the screen. Both tests set up a level-1 race with a known stack, then move or turn the player
 * and compare the label with the runner's state or with the name tag.
 */
using System.Globalization;
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.UI;
using Brickway.Game.Tests.Agents;
using Brickway.Game.UI;

namespace Brickway.Game.Tests.UI;

public sealed class StackCountTests
{
    [Fact]
    public void The_count_beside_the_hand_equals_the_stack_at_every_change_and_pulses_at_a_step_that_cannot_be_paid()
    {
        using Race race = Race.OnLevel1();
        StackCount count = race.Runtime.FindObjectOfType<StackCount>()!;
        race.ClearBoxes(0);
        race.Start(bricks: 3);
        race.Place(race.Player, new Vector3(0f, 0f, 13f));
        race.Step();
        Assert.True(count.label!.Enabled);

        // Up the middle staircase with three bricks: three steps painted, then held at the fourth.
        var seen = new HashSet<int>();
        race.KeyDown(Key.W);
        for (int frame = 0; frame < 150; frame++)
        {
            race.Step();
            int bricks = race.Player.BlockCount;
            // Collects each size the stack passes through; the final set 0 to 3 proves that the
            // bricks went one at a time and were all spent.
            seen.Add(bricks);
            Assert.Equal(bricks.ToString(CultureInfo.InvariantCulture), count.label.Text);
            // The label, the runner's own count and the pieces actually shown must agree in every
            // frame, not just at the end.
            Assert.Equal(bricks, Race.ShownPieces(race.Player));
        }

        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Order());
        Assert.True(count.Pulsing, "held at a step it cannot pay for, the count does not pulse");
        race.KeyUp(Key.W);

        // Walking away, the pulse dies down.
        race.Seconds(StackCount.PulseSeconds + 0.1f);
        Assert.False(count.Pulsing);
    }

    [Fact]
    public void Whichever_way_the_runner_faces_the_count_stays_below_the_name_tag()
    {
        // Seen in play: a tall stack facing away from the camera put "13" into "Player".
        using Race race = Race.OnLevel1();
        RectTransform count = race.Runtime.FindObjectOfType<StackCount>()!.Node.GetComponent<RectTransform>()!;
        RectTransform name = race.Runtime.FindObjectOfType<UIFollowWorld>()!.Node.GetComponent<RectTransform>()!;
        race.ClearBoxes(0);
        race.Start(bricks: 30);
        // Anchors are fractions of the canvas, so the gap is divided by the canvas height before
        // it is compared with them.
        float gap = StackCount.BelowNameTag / UILayout.CanvasRect(race.Runtime.Display).Height;
        for (int facing = 0; facing < 8; facing++)
        {
            // Eight turns of 45° cover the full circle, including the one where the stack faces
            // away from the camera.
            race.Player.Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * MathF.PI / 4f);
            // Gives the count time to settle at its new place before it is measured.
            race.Seconds(0.5f);

            // The canvas's y runs down: below means larger.
            Assert.True(count.AnchorMin.Y >= name.AnchorMin.Y + gap - 1e-4f, $"facing {facing * 45}°: the count at {count.AnchorMin.Y:0.000}, the tag at {name.AnchorMin.Y:0.000}");
        }
    }
}
