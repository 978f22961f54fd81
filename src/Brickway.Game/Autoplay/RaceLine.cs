using System.Globalization;
using System.Text;

namespace Brickway.Game.Autoplay;

/// <summary>
/// One race of an unattended session, as its line says it: the level raced, who won (the colour slot: 1 is the player's
/// runner, 2–6 the bots, as the race simulator counts them; none when the player fell and gave up), the race's game time, the gold the lobby spent before it and
/// the end screens paid after it, the gold after, and every choice taken on the way.
/// </summary>
public sealed class RaceLine
{
    public int Number { get; init; }

    public int Level { get; init; }

    /// <summary>Bricks the player's runner started with.</summary>
    public int StartBricks { get; init; }

    /// <summary>Gold the lobby took (upgrades) since the last line.</summary>
    public long Spent { get; init; }

    public float StartTime { get; init; }

    /// <summary>The winner's slot; -1 for none. Set when the race ends.</summary>
    public int? Winner { get; set; }

    public float? Seconds { get; set; }

    /// <summary>Gold the end screens paid.</summary>
    public long Reward { get; set; }

    public long GoldAfter { get; set; }

    /// <summary>The level the next race plays.</summary>
    public int LevelAfter { get; set; }

    public List<string> Choices { get; } = new();

    public bool Ended => Winner is not null;

    /// <summary>The race's replay in the data folder's replays, when it was kept.</summary>
    public string? Replay { get; set; }

    /// <summary>The line printed for the race: <c>key=value</c> pairs, easy to read and to take apart.</summary>
    public string Format()
    {
        var line = new StringBuilder();
        CultureInfo c = CultureInfo.InvariantCulture;
        line.Append(c, $"race {Number}: level={Level} start_bricks={StartBricks} winner=");
        line.Append(Winner is int w && w >= 0 ? w.ToString(c) : "none");
        line.Append(c, $" time={Seconds ?? 0f:0.0}s spent={Spent} reward={Reward} gold={GoldAfter} next_level={LevelAfter} choices=");
        line.Append(Choices.Count > 0 ? string.Join(',', Choices) : "-");
        if (Replay is not null)
        {
            line.Append(" replay=").Append(Replay);
        }

        return line.ToString();
    }
}
