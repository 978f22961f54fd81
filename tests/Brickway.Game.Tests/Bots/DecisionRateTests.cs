using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Bots.States;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Tests.Bots;

public class DecisionRateTests
{
    /// <summary>Races per frame rate: fewer leave the rate to the luck of a few races (one bot's personality weighs much).</summary>
    private const int Seeds = 24;

    /// <summary>
    /// The bots' rolls are asked per second of game time, not per frame: over a seeded batch, bots start a chase as
    /// often per minute at 30 frames a second as at 60. When they rolled once per frame, 30 fps bots chased half as
    /// often (15.4 against 32.1 a bot-minute); now the two stay within a few per cent (sampling noise, ±8 %).
    /// </summary>
    [Fact]
    public void Bots_start_a_chase_as_often_per_minute_at_30_frames_a_second_as_at_60()
    {
        (double perMinute30, int chases30) = ChasesPerBotMinute(1f / 30f);
        (double perMinute60, int chases60) = ChasesPerBotMinute(1f / 60f);

        Assert.True(chases30 > 400 && chases60 > 400, $"too few chases to compare: {chases30}, {chases60}");
        double ratio = perMinute30 / perMinute60;
        Assert.True(ratio is > 0.85 and < 1.18, $"chases per bot-minute: {perMinute30:0.00} at 30 fps ({chases30}), {perMinute60:0.00} at 60 fps ({chases60})");
    }

    private static (double PerMinute, int Chases) ChasesPerBotMinute(float frame)
    {
        (int Chases, double BotTime)[] races = SeedBatch.Run(1, Seeds, seed =>
        {
            int chases = 0;
            double botTime = 0;
            var last = new Dictionary<Agent, Type?>();
            RaceSimulation.Run(new RaceSetup
            {
                Level = 16 + (seed % 3),
                Diff = seed % 3,
                Seed = seed,
                FrameDuration = frame,
                TimeLimit = 120f,
                RethrowHandlerExceptions = true,
                EachFrame = match =>
                {
                    if (!Context.isPlaying)
                    {
                        return;
                    }

                    foreach (Agent runner in match.ListPlayer)
                    {
                        if (runner is not Bot bot || bot.isDead || !bot.Node.ActiveInHierarchy)
                        {
                            continue;
                        }

                        Type? now = bot.CurrentState?.GetType();
                        botTime += frame;
                        chases += now == typeof(ChasePlayerState) && last.GetValueOrDefault(bot) != typeof(ChasePlayerState) ? 1 : 0;
                        last[bot] = now;
                    }
                },
            });
            return (chases, botTime);
        });

        int chases = races.Sum(r => r.Chases);
        double botTime = races.Sum(r => r.BotTime);
        return (chases / (botTime / 60d), chases);
    }
}
