using Brickway.Engine.Randomness;
using Brickway.Game.Agents;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Bots;

/// <summary>
/// A bot's personality for one race: chances in percent to evade, attack and chase, and how many bricks it gathers
/// before heading for a bridge. Every test draws a fresh number.
/// </summary>
public sealed class BotRandomStat
{
    public const int FirstThreshold = 5;

    private readonly Agent? owner;
    private readonly GameRandom? own;

    public BotRandomStat()
    {
    }

    public BotRandomStat(Agent owner, GameRandom? own = null)
    {
        this.owner = owner;
        this.own = own;
    }

    /// <summary>Percent; drawn 0–9.</summary>
    public float EvadeChance { get; set; }

    /// <summary>Percent; drawn 40–79.</summary>
    public float AttackChance { get; set; }

    /// <summary>Percent; drawn 5–19.</summary>
    public float ChasePlayerChance { get; set; }

    /// <summary>Bricks to carry before heading for a bridge: drawn 12–24 at the start, 5–14 after each departure.</summary>
    public int NextBlockCountToGoal { get; set; } = FirstThreshold;

    /// <summary>Bricks to carry before heading for a bridge again after a departure: drawn from this range.</summary>
    public int LaterMin { get; set; } = 5;

    public int LaterMax { get; set; } = 14;

    private GameRandom Random => own ?? (owner is not null ? owner.Runtime.Random : GameRuntime.Current.Random);

    public void GenerateRandomStat()
    {
        GameRandom random = Random;
        EvadeChance = random.Range(0, 10);
        AttackChance = random.Range(40, 80);
        ChasePlayerChance = random.Range(5, 20);
        NextBlockCountToGoal = random.Range(12, 25);
    }

    public bool ShouldAttack() => Random.Range(0, 100) < AttackChance;

    /// <summary>The roll first; the floor is searched for a rival only when it succeeds.</summary>
    public bool ShouldChasePlayer() => Random.Range(0, 100) < ChasePlayerChance && owner?.GetNearestAgent() is not null;

    /// <summary>Enough bricks for a bridge: yes, and the next time fewer will do.</summary>
    public bool ShouldMoveToGoal()
    {
        if (owner is null || owner.BlockCount < NextBlockCountToGoal)
        {
            return false;
        }

        NextBlockCountToGoal = Random.Range(LaterMin, LaterMax + 1);
        return true;
    }

    /// <summary>
    /// The level's row of the bots' curve over what was drawn: the chances scaled, the thresholds drawn from its
    /// ranges. The draws are the same as without it, so only the numbers they give change.
    /// </summary>
    public void ApplyCurve(Content.Levels.BotCurve curve)
    {
        AttackChance *= curve.Attack;
        ChasePlayerChance *= curve.Chase;
        int first = NextBlockCountToGoal - 12;
        NextBlockCountToGoal = curve.FirstMin + (int)MathF.Round(first * (curve.FirstMax - curve.FirstMin) / 12f);
        LaterMin = curve.LaterMin;
        LaterMax = curve.LaterMax;
    }

    public bool ShouldEvade() => Random.Range(0, 100) < EvadeChance;
}
