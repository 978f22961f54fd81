namespace Brickway.Game.Content.Levels;

/// <summary>
/// The environments' level files, read and checked once for the whole process. The program checks them all before
/// it opens a window or runs a race, so a broken file is reported at start (naming the file and the field) rather
/// than leaving an empty world behind.
/// </summary>
public static class LevelCatalog
{
    private static readonly Lock Gate = new();
    private static IReadOnlyList<LevelFile>? levels;

    /// <summary>Every environment's level, the first environment first; throws <see cref="LevelFileException"/> for a broken file.</summary>
    public static IReadOnlyList<LevelFile> All
    {
        get
        {
            lock (Gate)
            {
                return levels ??= ReadAll(GameAssets.LevelFolder);
            }
        }
    }

    /// <summary>The level of an environment counted from 1.</summary>
    public static LevelFile Environment(int environment) => All[environment - 1];

    /// <summary>Reads every level file; none when all are sound, else the first one's problem in one line.</summary>
    public static string? Check()
    {
        try
        {
            _ = All;
            _ = BotCurve.All;
            return null;
        }
        catch (LevelFileException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>Reads <c>level1.json</c> … of a folder, one per environment.</summary>
    public static IReadOnlyList<LevelFile> ReadAll(string folder)
    {
        var read = new List<LevelFile>(SceneList.EnvironmentCount);
        for (int environment = 1; environment <= SceneList.EnvironmentCount; environment++)
        {
            read.Add(LevelFileReader.Read(Path.Combine(folder, GameAssets.LevelFileName(environment))));
        }

        return read;
    }
}
