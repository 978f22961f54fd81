/*
 * Checks the random traits that steer a bot's choices. GenerateRandomStat draws the three chances
 * and the first brick threshold for a race, and the Should methods roll against them or compare
 * the bot's BlockCount with the threshold. Ranges are tested by drawing many times and requiring
 * both ends to turn up.
 */
using Brickway.Game.Bots;

namespace Brickway.Game.Tests.Bots;

public class BotPersonalityTests
{
    [Fact]
    public void A_race_draws_each_chance_and_the_first_threshold_over_its_whole_range()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.Bot(2);
        var draws = new List<BotRandomStat>();
        // The widest range has 40 values, so with even draws 400 tries miss a given end about 4
        // times in 100,000.
        for (int i = 0; i < 400; i++)
        {
            var stat = new BotRandomStat(bot);
            stat.GenerateRandomStat();
            draws.Add(stat);
        }

        AssertRange(draws.Select(s => s.EvadeChance), 0, 9);
        AssertRange(draws.Select(s => s.AttackChance), 40, 79);
        AssertRange(draws.Select(s => s.ChasePlayerChance), 5, 19);
        AssertRange(draws.Select(s => (float)s.NextBlockCountToGoal), 12, 24);

        // Before a race gives it one, a bot's personality is the plain one.
        var plain = new BotRandomStat(bot);
        Assert.Equal((5, 0f, 0f, 0f), (plain.NextBlockCountToGoal, plain.AttackChance, plain.ChasePlayerChance, plain.EvadeChance));
    }

    [Fact]
    public void A_bot_heads_for_a_bridge_only_at_its_threshold_and_the_next_threshold_is_lower()
    {
        using BotRace race = BotRace.OnLevel();
        Bot bot = race.Bot(2);
        BotRandomStat stat = bot.RandomStat;
        stat.NextBlockCountToGoal = 24;

        // One brick short: the answer is no, and the threshold must stay as it was.
        bot.BlockCount = 23;
        Assert.False(stat.ShouldMoveToGoal());
        Assert.Equal(24, stat.NextBlockCountToGoal);

        var next = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            // A yes from ShouldMoveToGoal draws a new threshold, so both values are set again on
            // each pass.
            stat.NextBlockCountToGoal = 24;
            bot.BlockCount = 24;
            Assert.True(stat.ShouldMoveToGoal());
            next.Add(stat.NextBlockCountToGoal);
        }

        // The new threshold is 5 to 14 bricks, against 12 to 24 for the first of a race.
        AssertRange(next, 5, 14);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(100f, true)]
    public void A_roll_must_fall_below_its_chance(float chance, bool always)
    {
        using BotRace race = BotRace.OnLevel();
        race.Start();
        Bot bot = race.Bot(2);
        BotRandomStat stat = bot.RandomStat;
        (stat.AttackChance, stat.ChasePlayerChance, stat.EvadeChance) = (chance, chance, chance);

        // A chance of 0 must fail on every roll and 100 must succeed on every roll, so 500 rolls
        // would expose an off-by-one at either end.
        for (int i = 0; i < 500; i++)
        {
            Assert.Equal(always, stat.ShouldAttack());
            Assert.Equal(always, stat.ShouldChasePlayer());
            Assert.Equal(always, stat.ShouldEvade());
        }

        // A sure chase still needs a rival on the floor.
        bot.Platform = 2;
        // At chance 100 the roll cannot be the reason for the no; it comes from floor 2 having no
        // rival on it.
        Assert.False(stat.ShouldChasePlayer());
    }

    private static void AssertRange(IEnumerable<float> values, float min, float max)
    {
        float[] all = values.ToArray();
        // Draws must be whole numbers, and both limits are inclusive: the smallest and largest
        // values seen have to equal them exactly.
        Assert.All(all, v => Assert.Equal(MathF.Round(v), v));
        Assert.Equal(min, all.Min());
        Assert.Equal(max, all.Max());
    }
}
