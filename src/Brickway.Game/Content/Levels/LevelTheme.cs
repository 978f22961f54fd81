using Brickway.Engine.Rendering;

namespace Brickway.Game.Content.Levels;

/// <summary>An environment's colours.</summary>
public sealed class LevelTheme
{
    public required Color Sky { get; init; }

    public required Color Fog { get; init; }

    public required Color Water { get; init; }

    /// <summary>The attack fans' colour: white unless the floors are too light for it.</summary>
    public Color Fan { get; init; } = Color.White;

    public bool WaterGlows { get; init; }

    /// <summary>The colour of loose bricks, nobody's yet: a light grey unless the floors are too light for it.</summary>
    public Color LooseBrick { get; init; } = Palette.Slots[0];

    /// <summary>
    /// This keeps the caller's own list, not a copy, so later changes to that list show through
    /// here.
    /// </summary>
    public required IReadOnlyList<Color> Floor { get; init; }

    public required Color Edge { get; init; }

    public required Color Rail { get; init; }

    public required Color Box { get; init; }

    public required Color BoxBand { get; init; }

    public required Color Pillar { get; init; }

    public required Color Finish { get; init; }

    public required Color Decor { get; init; }

    public required Color Trunk { get; init; }

    public required Color Ambient { get; init; }
}
