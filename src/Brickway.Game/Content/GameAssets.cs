namespace Brickway.Game.Content;

/// <summary>Where the game's data files live: the assets folder shipped next to the program.</summary>
public static class GameAssets
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The icons, looked up by name (see <see cref="Content.Icons"/>).</summary>
    public static Engine.UI.SpriteAtlas Icons => Content.Icons.Atlas;

    public static string LevelFolder => Path.Combine(Root, "levels");

    public static string LevelFile(int environment) => Path.Combine(LevelFolder, LevelFileName(environment));

    public static string LevelFileName(int environment) => $"level{environment}.json";
}
