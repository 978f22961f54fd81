using Brickway.Engine.Rendering;
using Brickway.Game.Agents;
using Brickway.Game.Content;
using Brickway.Game.Content.Levels;

namespace Brickway.Game.Tests.World;

public class PaletteContrastTests
{
    /// <summary>
    /// The smallest colour difference (CIE 1976 ΔE) the race's pieces keep from what they are seen against: about
    /// eight times the smallest difference an eye can tell, enough to pick a brick out at a glance.
    /// </summary>
    private const double MinDifference = 18;

    /// <summary>
    /// On every environment the loose bricks (and unpainted steps), each runner's colour and the player's fan stand
    /// clearly apart from every floor, the water and the boxes.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Bricks_runners_and_the_fan_stand_apart_from_floors_water_and_boxes(int environment)
    {
        LevelFile level = LevelFileReader.Read(GameAssets.LevelFile(environment));
        LevelTheme theme = level.Theme;
        var behind = new List<(string, Color)> { ("water", theme.Water), ("boxes", theme.Box) };
        behind.AddRange(theme.Floor.Select((c, i) => ($"floor {i}", c)));

        var faults = new List<string>();
        for (int slot = 0; slot < Palette.Slots.Length; slot++)
        {
            foreach ((string name, Color back) in behind)
            {
                double d = Difference(Palette.Slots[slot], back);
                if (d < MinDifference)
                {
                    faults.Add($"{(slot == 0 ? "loose bricks" : $"slot {slot}")} against {name}: {d:0.0}");
                }
            }
        }

        for (int floor = 0; floor < theme.Floor.Count; floor++)
        {
            Color back = theme.Floor[floor];
            double d = Difference(Over(theme.Fan, FOVMeshCreator.PlayerOpacity, back), back);
            if (d < MinDifference)
            {
                faults.Add($"the fan on floor {floor}: {d:0.0}");
            }
        }

        Assert.True(faults.Count == 0, $"{level.Name}: " + string.Join("; ", faults));
    }

    private static Color Over(Color top, float alpha, Color back) =>
        new((top.R * alpha) + (back.R * (1f - alpha)), (top.G * alpha) + (back.G * (1f - alpha)), (top.B * alpha) + (back.B * (1f - alpha)), 1f);

    private static double Difference(Color a, Color b)
    {
        (double l1, double a1, double b1) = Lab(a);
        (double l2, double a2, double b2) = Lab(b);
        return Math.Sqrt(((l1 - l2) * (l1 - l2)) + ((a1 - a2) * (a1 - a2)) + ((b1 - b2) * (b1 - b2)));
    }

    /// <summary>sRGB to CIE L*a*b* under D65.</summary>
    private static (double L, double A, double B) Lab(Color c)
    {
        static double Linear(double v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : (7.787 * t) + (16.0 / 116.0);
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = ((0.4124 * r) + (0.3576 * g) + (0.1805 * b)) / 0.95047;
        double y = (0.2126 * r) + (0.7152 * g) + (0.0722 * b);
        double z = ((0.0193 * r) + (0.1192 * g) + (0.9505 * b)) / 1.08883;
        return ((116 * F(y)) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }
}
