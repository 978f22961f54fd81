/*
 * Tests the shared building blocks that game code leans on: lazily made singletons, the delayed
 * and repeating callback routines of Context, and the cached waits of Yielders. The first two need
 * a booted runtime, since singletons live on scene nodes and routines advance with its frames; the
 * waits are compared directly. Small private types stand in for game components, with a separate
 * singleton type for each singleton test.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Engine.SceneGraph;
using Brickway.Game.Core.Helpers;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Tests.Core.Statics;

public class GlobalContextTests
{
    private sealed class Lonely : Singleton<Lonely>
    {
    }

    private sealed class Twin : Singleton<Twin>
    {
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the routines a component to run on.
    /// </summary>
    private sealed class Host : Component
    {
    }

    [Fact]
    public void Reading_a_missing_singleton_creates_exactly_one_kept_node()
    {
        using GameHarness game = GameHarness.Boot(steps: 1);
        Lonely first = Lonely.Instance!;
        Lonely second = Lonely.Instance!;
        Assert.Same(first, second);
        Assert.Equal("(singleton) " + typeof(Lonely).FullName, first.Node.Name);
        // Being kept across loads is what lets the created instance outlive a scene change.
        Assert.True(first.Node.KeptAcrossLoads);
        Assert.Single(game.Runtime.FindObjectsOfType<Lonely>());
    }

    [Fact]
    public void Two_copies_in_the_open_scenes_and_none_registered_log_the_error_and_one_is_returned()
    {
        const string error = "[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.";
        using GameHarness game = GameHarness.Boot(steps: 1);
        Twin a = game.Runtime.CreateNode("a").AddComponent<Twin>();
        Twin b = game.Runtime.CreateNode("b").AddComponent<Twin>();
        Twin registered = game.Runtime.CreateNode("c").AddComponent<Twin>();
        // Destroying the third copy at once leaves a and b in the scene with no registered
        // instance, so the next read has to search and finds two.
        game.Runtime.DestroyImmediate(registered.Node);

        Twin? found = Twin.Instance;
        // Either copy is accepted, so the test does not depend on the order of the search.
        Assert.True(found == a || found == b);
        Assert.Equal(1, game.Log.Count(LogLevel.Error, error));

        // The copy found is remembered: a second read returns it without searching again, and the
        // error count stays at 1.
        Assert.Same(found, Twin.Instance);
        Assert.Equal(1, game.Log.Count(LogLevel.Error, error));
    }

    /// <summary>
    /// A count of 2.5 gives 3 calls and a whole 2 gives 2; zero or less gives none and goes
    /// straight to the end callback.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3)]
    [InlineData(2f, 2)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    public void The_callback_loop_runs_ceil_count_times_then_the_end(float count, int expectedCalls)
    {
        using GameHarness game = GameHarness.Boot(steps: 90);
        Host host = game.Runtime.CreateNode("host").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Context.IECallbackLoop(0.1f, count, () => log.Add("tick"), () => log.Add("end")));
        // No frame has run since StartRoutine, so the first entry shows that the routine begins at
        // once and does not wait 0.1 s before its first call.
        Assert.Equal(count > 0 ? "tick" : "end", log[0]);
        game.Host.RunSeconds(1f);
        // One second is ample for three calls 0.1 s apart; the full comparison also proves that
        // the end comes once, and last.
        Assert.Equal(Enumerable.Repeat("tick", expectedCalls).Append("end"), log);
    }

    [Fact]
    public void The_one_shot_callback_waits_its_delay()
    {
        using GameHarness game = GameHarness.Boot(steps: 90);
        Host host = game.Runtime.CreateNode("host").AddComponent<Host>();
        int calls = 0;
        host.StartRoutine(Context.IECallback(0.5f, () => calls++));
        // Checked on both sides of the 0.5 s delay: nothing at 0.45 s, exactly one call by 0.55 s.
        game.Host.RunSeconds(0.45f);
        Assert.Equal(0, calls);
        game.Host.RunSeconds(0.1f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Durations are rounded to two decimals with halves going to the even digit: 0.125 becomes
    /// 0.12 and 0.375 becomes 0.38, while 0.251 and 0.249 both become 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f, true)]
    [InlineData(0.251f, 0.249f, true)]
    [InlineData(0.125f, 0.12f, true)]
    [InlineData(0.375f, 0.38f, true)]
    [InlineData(0.25f, 0.26f, false)]
    public void Waits_of_durations_that_round_alike_are_shared(float a, float b, bool same)
    {
        // Sharing means the very same object, so a wait must not be altered by one of its users.
        Assert.Equal(same, ReferenceEquals(Yielders.Get(a), Yielders.Get(b)));
        Assert.Equal(Math.Round((double)a, 2, MidpointRounding.ToEven), Yielders.Get(a).Seconds, 4);
    }
}
