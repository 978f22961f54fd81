using System.Text.Json;

namespace Brickway.Game.Content.Levels;

/// <summary>
/// How the bots grow up over the first levels: one row per level from which it holds (a level takes the last row
/// at or before it), read from <c>bots.json</c> beside the level files. A row sets the bots' running speed, how fast
/// they get going and turn, scales their drawn chances to swing and to chase, and sets the bricks they gather before
/// heading for a staircase.
/// </summary>
public sealed record BotCurve(int Level, float Speed, float Acceleration, float TurnRate, float Attack, float Chase, int FirstMin, int FirstMax, int LaterMin, int LaterMax)
{
    public const string FileName = "bots.json";

    private static readonly Lock Gate = new();
    private static IReadOnlyList<BotCurve>? rows;

    /// <summary>Every row, first level first; throws <see cref="LevelFileException"/> for a broken file.</summary>
    public static IReadOnlyList<BotCurve> All
    {
        get
        {
            lock (Gate)
            {
                return rows ??= Read(Path.Combine(GameAssets.LevelFolder, FileName));
            }
        }
    }

    /// <summary>The row that holds at <paramref name="level"/>.</summary>
    public static BotCurve Of(int level)
    {
        IReadOnlyList<BotCurve> all = All;
        BotCurve row = all[0];
        for (int i = 1; i < all.Count && all[i].Level <= level; i++)
        {
            row = all[i];
        }

        return row;
    }

    public static IReadOnlyList<BotCurve> Read(string path)
    {
        string file = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(file, string.Empty, $"cannot be read ({ex.Message})");
        }

        return Parse(file, text);
    }

    public static IReadOnlyList<BotCurve> Parse(string file, string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new LevelFileException(file, string.Empty, $"is not valid JSON ({ex.Message})");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out JsonElement levels) ||
                levels.ValueKind != JsonValueKind.Array || levels.GetArrayLength() == 0)
            {
                throw new LevelFileException(file, "levels", "must be a list of at least one row");
            }

            var read = new List<BotCurve>();
            int i = 0;
            foreach (JsonElement row in levels.EnumerateArray())
            {
                string at = $"levels[{i}]";
                int level = (int)Number(file, row, at, "level", 1, 1_000_000);
                if (read.Count == 0 ? level != 1 : level <= read[^1].Level)
                {
                    throw new LevelFileException(file, at + ".level", read.Count == 0 ? "must be 1 in the first row" : "must be above the row before's");
                }

                (int firstMin, int firstMax) = Range(file, row, at, "firstBricks");
                (int laterMin, int laterMax) = Range(file, row, at, "laterBricks");
                read.Add(new BotCurve(level, Number(file, row, at, "speed", 1f, 30f), Number(file, row, at, "acceleration", 1f, 200f),
                    Number(file, row, at, "turn", 30f, 3600f), Number(file, row, at, "attack", 0f, 2f), Number(file, row, at, "chase", 0f, 2f),
                    firstMin, firstMax, laterMin, laterMax));
                i++;
            }

            return read;
        }
    }

    private static float Number(string file, JsonElement row, string at, string name, float min, float max)
    {
        if (row.ValueKind != JsonValueKind.Object || !row.TryGetProperty(name, out JsonElement value) || value.ValueKind != JsonValueKind.Number ||
            !value.TryGetDouble(out double d) || d < min || d > max)
        {
            throw new LevelFileException(file, $"{at}.{name}", $"must be a number from {min} to {max}");
        }

        return (float)d;
    }

    private static (int Min, int Max) Range(string file, JsonElement row, string at, string name)
    {
        if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Array &&
            value.GetArrayLength() == 2 && value[0].TryGetInt32(out int lo) && value[1].TryGetInt32(out int hi) && lo >= 1 && lo <= hi && hi <= 200)
        {
            return (lo, hi);
        }

        throw new LevelFileException(file, $"{at}.{name}", "must be two whole numbers [least, most] from 1 to 200");
    }
}
