using Brickway.Game.Content.Levels;

namespace Brickway.Game.World;

/// <summary>The catalogue of maps: one environment per three levels, the five in turn.</summary>
public sealed class MapDataManager
{
    /// <summary>The environments' maps, read from their data files the first time they are asked for.</summary>
    public IReadOnlyList<LevelFile> ListMap => LevelCatalog.All;

    /// <summary>The environment scene names, in the order of <see cref="ListMap"/>.</summary>
    public readonly string[] listEnvi = { "Level1", "Level2", "Level3", "Level4", "Level5" };

    public LevelFile GetMapByLevel(int level) => ListMap[Index(level)];

    public string GetEnviBylevel(int level) => listEnvi[Index(level)];

    private int Index(int level)
    {
        int count = ListMap.Count;
        int i = ((level - 1) / 3) % count;
        return i < 0 ? i + count : i;
    }
}
