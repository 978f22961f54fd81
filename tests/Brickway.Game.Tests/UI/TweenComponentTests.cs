/*
 * Checks when tween plays finish and what they leave on the tweened node, for a single tweener and
 * for a player that drives a list of them. Each test gets its own booted game, builds tweeners on
 * nodes that outlive the scene change, starts a play and then advances the host by fixed times.
 * The times are chosen to fall just before and just after an expected end.
 */
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.UI;

namespace Brickway.Game.Tests.UI;

public sealed class TweenComponentTests : IDisposable
{
    private readonly GameHarness game = GameHarness.Boot(steps: 5);

    public void Dispose() => game.Dispose();

    /// <summary>A node that survives the start-up scene's hand-over to the race scene.</summary>
    private SceneNode Node(string name)
    {
        SceneNode node = game.Runtime.CreateNode(name);
        game.Runtime.KeepAcrossLoads(node);
        return node;
    }

    [Fact]
    public void The_finish_comes_after_the_longest_entry_with_its_relay_and_the_snap_to_the_end()
    {
        // Length is the largest delay plus duration: the fade needs 0.2 + 0.5 = 0.7 s and the move
        // 0 + 0.6 = 0.6 s, so the whole play lasts 0.7 s.
        UITweener tweener = Tweener(
            new AnimUISetup { Anim = UITweener.ANIM.FADE, Delay = 0.2f, Duration = 0.5f, ValueFrom = 0f, ValueTo = 1f },
            new AnimUISetup { Anim = UITweener.ANIM.MOVE_UP, Delay = 0f, Duration = 0.6f, ValueFrom = 0f, ValueTo = 100f });
        Assert.Equal(0.7f, tweener.MaxDuration, 4);
        int finished = 0;
        tweener.OnForwardFinish.AddListener(() => finished++);
        tweener.AnimIn();
        // The fade's start value is in place before a frame has run, although the fade itself
        // waits 0.2 s.
        Assert.Equal(0f, tweener.Root!.Alpha);
        game.Host.RunSeconds(0.65f);
        Assert.Equal(0, finished);
        // Brings the total to 0.75 s, past the 0.7 s length.
        game.Host.RunSeconds(0.1f);
        Assert.Equal(1, finished);
        Assert.Equal(1f, tweener.Root.Alpha);
        Assert.Equal(new Vector3(0f, 100f, 0f), tweener.Root.Node.LocalPosition);
    }

    [Fact]
    public void With_no_entries_both_plays_finish_in_the_same_call()
    {
        UITweener tweener = Tweener();
        int forward = 0;
        int reverse = 0;
        tweener.OnForwardFinish.AddListener(() => forward++);
        tweener.OnReserveFinish.AddListener(() => reverse++);
        tweener.AnimIn();
        tweener.AnimOut();
        // No frame is stepped before this check, so both events must have fired inside the calls.
        Assert.Equal((1, 1), (forward, reverse));
    }

    [Fact]
    public void Hide_in_finish_hides_at_the_first_tween_end_and_a_later_entry_never_starts()
    {
        // The scale ends at 0.2 s, while the fade would run from 0.5 s to 0.7 s. The node is
        // therefore hidden before the fade is due.
        UITweener tweener = Tweener(
            new AnimUISetup { Anim = UITweener.ANIM.SCALE, Duration = 0.2f, ValueFrom = 1f, ValueTo = 2f },
            new AnimUISetup { Anim = UITweener.ANIM.FADE, Delay = 0.5f, Duration = 0.2f, ValueFrom = 0.3f, ValueTo = 0.9f });
        tweener.HideInFinish = true;
        // Differs from both fade values, 0.3 and 0.9, so a write by the fade would show.
        tweener.Root!.Alpha = 1f;
        tweener.PlayAnim(true);
        game.Host.RunSeconds(0.3f);
        Assert.False(tweener.Node.ActiveSelf);

        // Past the fade's delay it has not begun (it would have set 0.3); the finish at 0.7 s still snaps to the end.
        game.Host.RunSeconds(0.3f);
        Assert.Equal(1f, tweener.Root.Alpha);
        game.Host.RunSeconds(0.2f);
        Assert.Equal(0.9f, tweener.Root.Alpha);
    }

    [Fact]
    public void A_player_of_one_inactive_tweener_plays_nothing_and_still_finishes_after_its_length()
    {
        UITweener tweener = Tweener(new AnimUISetup { Anim = UITweener.ANIM.FADE, Duration = 0.4f, ValueFrom = 0f, ValueTo = 1f });
        // A value between the fade's ends, so the last check can tell an untouched alpha from 0 or
        // 1.
        tweener.Root!.Alpha = 0.5f;
        tweener.Node.SetActive(false);
        UITweenPlayer player = Node("Player").AddComponent<UITweenPlayer>();
        player.ListTween!.Add(tweener);
        int finished = 0;
        player.OnForwardFinish.AddListener(() => finished++);
        player.PlayForward();
        game.Host.RunSeconds(0.3f);
        Assert.Equal(0, finished);
        // Total 0.5 s, past the inactive tweener's 0.4 s, which still counts towards the player's
        // length.
        game.Host.RunSeconds(0.2f);
        Assert.Equal(1, finished);
        Assert.Equal(0.5f, tweener.Root.Alpha);

        UITweenPlayer empty = Node("Empty").AddComponent<UITweenPlayer>();
        int reversed = 0;
        empty.OnReserveFinish.AddListener(() => reversed++);
        empty.PlayReserve();
        Assert.Equal(1, reversed);
    }

    private UITweener Tweener(params AnimUISetup[] anims)
    {
        SceneNode node = Node("Tweened");
        node.AddComponent<RectTransform>();
        UITweener tweener = node.AddComponent<UITweener>();
        tweener.Root = node.AddComponent<CanvasGroup>();
        tweener.Anims = anims.Cast<AnimUISetup?>().ToList();
        return tweener;
    }
}
