using System.Globalization;
using Brickway.Game.Agents;
using Brickway.Game.World;

namespace Brickway.Game.Replays;

/// <summary>A race's line: the level, who won, the race time to the bit, the bricks taken and the knock-downs of all six runners.</summary>
public static class RaceSummary
{
    public static string Of(GamePlayManager match, int level, string? dailyDate, TypePlayer winner)
    {
        ArgumentNullException.ThrowIfNull(match);
        int bricks = 0;
        int knockDowns = 0;
        foreach (Agent runner in match.ListPlayer)
        {
            bricks += runner.BricksGathered;
            knockDowns += runner.KnockDowns;
        }

        float time = match.Runtime.Time.Time - match.RaceStartTime;
        CultureInfo c = CultureInfo.InvariantCulture;
        return string.Create(c, $"level={level}") + (dailyDate is { } day ? $" daily={day}" : string.Empty) +
            string.Create(c, $" winner={(winner == TypePlayer.NONE ? "none" : ((int)winner).ToString(c))} time={time.ToString("R", c)}s bricks={bricks} knock_downs={knockDowns}");
    }
}
