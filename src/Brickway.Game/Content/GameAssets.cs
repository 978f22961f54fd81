namespace Brickway.Game.Content;

/// <summary>Where the game's data files live: the assets folder shipped next to the program.</summary>
public static class GameAssets
{
    public static string Root => Path.Combine(AppContext.BaseDirectory, "assets");

    public static string LevelFile(int environment) => Path.Combine(Root, "levels", $"level{environment}.json");
}
