using System.Runtime.CompilerServices;
using Brickway.Engine.Rendering;
using Brickway.Engine.UI;
using Brickway.Game.Content.Levels;

namespace Brickway.Game.Content;

/// <summary>
/// A map seen from straight above, drawn from its level file in the environment's own colours: the water, the three
/// floors, the staircases and the finish. The end screens show it for the map to come, whose environment is not
/// open to be photographed; it is framed like the photograph of the current map, finish at the top.
/// </summary>
public static class MapPlan
{
    /// <summary>The board, in the photograph's proportions (a third of its pixels: the cards show it small).</summary>
    public const float Width = 128f;
    public const float Height = 384f;

    private static readonly ConditionalWeakTable<LevelFile, Sprite> Plans = new();

    /// <summary>The plans drawn so far, one sheet for the renderer; shared like the level files they are drawn from.</summary>
    public static SpriteAtlas Atlas { get; } = new("MapPlans");

    // Games running side by side (tests, simulations) may ask for plans at once; the sheet is drawn into one at a time.
    private static readonly Lock Gate = new();

    /// <summary>The plan of <paramref name="level"/>, drawn the first time it is asked for and kept while the level file lives.</summary>
    public static Sprite Of(LevelFile level)
    {
        lock (Gate)
        {
            return Plans.GetValue(level, l => Atlas.Add(Draw(l)));
        }
    }

    private static Sprite Draw(LevelFile level)
    {
        float minZ = level.Floors[0].MinZ;
        float maxZ = level.Finish.MaxZ;
        float halfLength = ((maxZ - minZ) / 2f) + 3f;
        float halfWidth = (level.Floors[0].Width / 2f) + 3f;

        // The same framing as the map camera: the larger half-extent fills the board's height.
        float scale = Height / 2f / MathF.Max(halfLength, halfWidth * Height / Width);
        float midZ = (minZ + maxZ) / 2f;
        float X(float x) => (Width / 2f) + (x * scale);
        float Y(float z) => (Height / 2f) - ((z - midZ) * scale);

        var picture = new VectorPicture(Width, Height);
        picture.Fill(new PathBuilder().RoundRect(0f, 0f, Width, Height, 0f).ToString(), level.Theme.Water);
        for (int f = 0; f < level.Floors.Count; f++)
        {
            Area(picture, level.Floors[f], level.Theme.Floor[f % level.Theme.Floor.Count], X, Y, scale);
        }

        foreach (BridgePlan bridge in level.Bridges)
        {
            FloorArea below = level.Floors[bridge.From];
            float half = level.StepWidth / 2f;
            float x0 = X(bridge.X - half);
            float top = Y(below.MaxZ + (bridge.Steps * level.StepRun));
            string strip = new PathBuilder().RoundRect(x0, top, level.StepWidth * scale, Y(below.MaxZ) - top, 2f).ToString();
            picture.Fill(strip, level.Theme.Rail);

            // Step lines every few steps, so a staircase reads as one.
            var lines = new PathBuilder();
            for (int s = 2; s < bridge.Steps; s += 2)
            {
                float y = Y(below.MaxZ + (s * level.StepRun));
                lines.MoveTo(x0 + 1f, y).LineTo(x0 + (level.StepWidth * scale) - 1f, y);
            }

            if (bridge.Steps > 2)
            {
                picture.Stroke(lines.ToString(), level.Theme.Edge, 1.5f);
            }
        }

        Area(picture, level.Finish, level.Theme.Finish, X, Y, scale);
        return new Sprite("map_plan_" + level.Name, picture);
    }

    private static void Area(VectorPicture picture, FloorArea area, Color color, Func<float, float> x, Func<float, float> y, float scale)
    {
        float left = x(area.MinX);
        float top = y(area.MaxZ);
        float w = area.Width * scale;
        float h = area.Depth * scale;
        picture.FillWithShadow(new PathBuilder().RoundRect(left, top, w, h, MathF.Min(5f, w / 6f)).ToString(), color);
    }
}
