using System.Numerics;
using Brickway.Engine.Rendering;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Agents;
using Brickway.Game.Content;

namespace Brickway.Game.World;

/// <summary>
/// The shape that tells a colour slot apart without its colour, for players who cannot tell two slots' colours
/// apart: one bar (slot 1), two bars (2), a plus (3), a slash (4), a cross (5), three bars (6), in dark or white
/// against the slot colour. It lies on the top face of its node's unit cube (its node being the scaled mesh of a
/// brick, a step or a cap) and is shown on runners' caps, carried and flying bricks and painted steps.
/// </summary>
public sealed class SlotMark : Component
{
    /// <summary>Bars a mark needs at most.</summary>
    public const int MaxBars = 3;

    /// <summary>Where a bar stands on the face (fractions of the face), how long and how thick, and its turn.</summary>
    private readonly record struct Bar(float X, float Z, float Length, float Width, float Turn);

    private static readonly Bar[][] Patterns =
    [
        [],
        [new(0f, 0f, 0.7f, 0.16f, 0f)],
        [new(0f, -0.17f, 0.7f, 0.14f, 0f), new(0f, 0.17f, 0.7f, 0.14f, 0f)],
        [new(0f, 0f, 0.7f, 0.14f, 0f), new(0f, 0f, 0.7f, 0.14f, 90f)],
        [new(0f, 0f, 0.8f, 0.16f, 45f)],
        [new(0f, 0f, 0.8f, 0.14f, 45f), new(0f, 0f, 0.8f, 0.14f, -45f)],
        [new(0f, -0.26f, 0.7f, 0.11f, 0f), new(0f, 0f, 0.7f, 0.11f, 0f), new(0f, 0.26f, 0.7f, 0.11f, 0f)],
    ];

    private static readonly Lazy<Material[]> Inks = new(() =>
    {
        var inks = new Material[Palette.Slots.Length];
        for (int i = 0; i < inks.Length; i++)
        {
            inks[i] = new Material("SlotMark" + i, InkFor(Palette.Slots[i]));
        }

        return inks;
    });

    private readonly MeshRenderer[] bars = new MeshRenderer[MaxBars];

    /// <summary>How much of the face's width the mark spans (a long step keeps its mark compact).</summary>
    public float Span { get; set; } = 1f;

    /// <summary>How high above the face the bars stand, in the node's own units.</summary>
    public float Lift { get; set; } = 0.04f;

    /// <summary>Height of the face the bars stand on, in the node's own units (a cube's top is at 0.5).</summary>
    public float Face { get; set; } = 0.5f;

    /// <summary>The slot shown; <see cref="TypePlayer.NONE"/> shows nothing.</summary>
    public TypePlayer Slot { get; private set; }

    /// <summary>The mark's colour on a slot colour: dark on the light ones, white on the dark ones.</summary>
    public static Color InkFor(Color slot)
    {
        float luminance = (0.2126f * slot.R) + (0.7152f * slot.G) + (0.0722f * slot.B);
        return luminance > 0.5f ? Color.FromHex("#1C2230") : Color.FromHex("#F7F9FC");
    }

    /// <summary>How many bars slot <paramref name="slot"/>'s mark has, and each one's turn (for tests and the legend).</summary>
    public static IReadOnlyList<(float X, float Z, float Turn)> Shape(TypePlayer slot) =>
        Patterns[Math.Clamp((int)slot, 0, Patterns.Length - 1)].Select(b => (b.X, b.Z, b.Turn)).ToArray();

    /// <summary>Puts a mark on <paramref name="node"/> (a unit cube's node) showing <paramref name="slot"/>.</summary>
    public static SlotMark On(SceneNode node, TypePlayer slot = TypePlayer.NONE, float span = 1f, float lift = 0.04f, float face = 0.5f)
    {
        SlotMark mark = node.AddComponent<SlotMark>();
        mark.Span = span;
        mark.Lift = lift;
        mark.Face = face;
        mark.Show(slot);
        return mark;
    }

    public void Show(TypePlayer slot)
    {
        Slot = slot;

        // Bars only ever serve the eye: a race nobody draws makes none.
        if (Runtime.Unseen)
        {
            return;
        }

        int s = Math.Clamp((int)slot, 0, Patterns.Length - 1);
        Bar[] pattern = Patterns[s];
        for (int i = 0; i < MaxBars; i++)
        {
            if (i >= pattern.Length)
            {
                if (bars[i] is not null)
                {
                    bars[i].Shown = false;
                }

                continue;
            }

            MeshRenderer bar = bars[i] ??= NewBar(i);
            Bar b = pattern[i];
            bar.Node.LocalPosition = new Vector3(b.X * Span, Face + (Lift / 2f), b.Z);
            bar.Node.LocalEulerAngles = new Vector3(0f, b.Turn, 0f);
            bar.Node.LocalScale = new Vector3(b.Length * Span, Lift, b.Width);
            bar.Material = Inks.Value[s];
            bar.Shown = true;
        }
    }

    private MeshRenderer NewBar(int i)
    {
        SceneNode node = Node.CreateChild("MarkBar" + i);
        MeshRenderer renderer = node.AddComponent<MeshRenderer>();
        renderer.Kind = MeshKind.Cube;
        return renderer;
    }
}
