using Brickway.Game.Agents;

namespace Brickway.Game.Bots;

/// <summary>How a simulated race went.</summary>
/// <param name="Drowned">Bots that fell into the water (out of the race from then on).</param>
/// <param name="DrownedBeforeFirstBrick">Of those, the ones that had not taken a single brick.</param>
/// <param name="PlayerPlace">
/// Where the player's runner ended, 1–6: first when it won; behind the winner the runners are ranked by how high and
/// how far up the course they got, a runner in the water last.
/// </param>
public sealed record RaceResult(int Seed, TypePlayer Winner, float RaceTime, IReadOnlyList<int> BridgesByFloor, int KnockDowns, int BricksGathered, int Drowned = 0, int DrownedBeforeFirstBrick = 0, int PlayerPlace = 0)
{
    /// <summary>The player's runner won the race.</summary>
    public bool PlayerWon => Winner == TypePlayer.Player1;

    /// <summary>Somebody reached the finish within the time limit.</summary>
    public bool Finished => Winner != TypePlayer.NONE;

    /// <summary>Bridges with every step painted at the end of the race.</summary>
    public int BridgesPainted
    {
        get
        {
            int total = 0;
            foreach (int n in BridgesByFloor)
            {
                total += n;
            }

            return total;
        }
    }
}
