using Brickway.Engine.Rendering;
using Brickway.Game.Agents;

namespace Brickway.Game.Content;

/// <summary>The brick materials (one per colour slot, NONE being the neutral brick) and the trail colours of the six runners.</summary>
public static class BrickLooks
{
    public static Dictionary<TypePlayer, Material> Materials()
    {
        var table = new Dictionary<TypePlayer, Material>();
        for (int slot = 0; slot <= 6; slot++)
        {
            var type = (TypePlayer)slot;
            table[type] = new Material("Brick" + type, Palette.Slots[slot]);
        }

        return table;
    }

    /// <summary>Trail colours: the runner's colour, bright at the brick and fading to clear.</summary>
    public static Dictionary<TypePlayer, Gradient> Trails()
    {
        var table = new Dictionary<TypePlayer, Gradient>();
        for (int slot = 1; slot <= 6; slot++)
        {
            Color c = Palette.Slots[slot];
            table[(TypePlayer)slot] = new Gradient(Color.Lerp(c, Color.White, 0.35f), c.WithAlpha(0f));
        }

        return table;
    }
}
