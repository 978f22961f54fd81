using Brickway.Game.Agents;
using Brickway.Game.Bots;
using Brickway.Game.Bots.States;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Tests.Bots;

public class DecisionRateTests
{
    /// <summary>
    /// The bots' rolls are asked per second of game time, not per frame: over a seeded batch, bots hunt a rival as
    /// often per minute at 30 frames a second as at 60 (when they rolled once per frame, 30 fps bots chased about a
    /// third less often).
    /// </summary>
    [Fact]
    public void Bots_chase_as_often_per_minute_at_30_frames_a_second_as_at_60()
    {
        (double perMinute30, int chases30) = ChasesPerBotMinute(1f / 30f);
        (double perMinute60, int chases60) = ChasesPerBotMinute(1f / 60f);

        Assert.True(chases30 > 200 && chases60 > 200, $"too few chases to compare: {chases30}, {chases60}");
        double ratio = perMinute30 / perMinute60;
        Assert.True(ratio is > 0.88 and < 1.12, $"chases per bot-minute: {perMinute30:0.00} at 30 fps, {perMinute60:0.00} at 60 fps");
    }

    private static (double PerMinute, int Chases) ChasesPerBotMinute(float frame)
    {
        int chases = 0;
        double botSeconds = 0;
        for (int seed = 1; seed <= 12; seed++)
        {
            var chasing = new Dictionary<Agent, bool>();
            RaceSimulation.Run(new RaceSetup
            {
                Level = 1 + (seed % 3),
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

                        botSeconds += frame;
                        bool now = bot.CurrentState is ChasePlayerState;
                        if (now && !chasing.GetValueOrDefault(bot))
                        {
                            chases++;
                        }

                        chasing[bot] = now;
                    }
                },
            });
        }

        return (chases / (botSeconds / 60d), chases);
    }
}
