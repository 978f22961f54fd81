/*
 * Boots the game on a headless host and follows it from the loading overlay to the race scene,
 * then on to settings and shutdown. The tests reach the managers through their static Instance
 * properties, so a booted harness has to exist first. Those that need the start-up load finished
 * boot with 60 or 90 frames; the others look at the state after a single frame.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Hosting;
using Brickway.Engine.Rendering;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.UI;

namespace Brickway.Game.Tests.Core.Startup;

public class StartupTests
{
    [Fact]
    public void Start_up_shows_the_overlay_while_the_race_scene_loads_then_hides_it()
    {
        using GameHarness game = GameHarness.Boot(steps: 1);
        UILoading overlay = GUIManager.Instance!.LoadingUI!;
        Assert.True(overlay.Node.ActiveInHierarchy);
        Assert.False(game.Runtime.Input.CursorVisible);

        float lastShown = 0f;
        bool rose = false;
        // The condition samples the overlay's progress while it waits. lastShown holds the highest
        // value so far, so rose means that progress passed an earlier peak, not that it recovered
        // from a dip.
        bool loaded = game.Host.RunUntil(
            () =>
            {
                rose |= overlay.ShownProgress > lastShown;
                lastShown = Math.Max(lastShown, overlay.ShownProgress);
                return game.Runtime.Scenes.GetSceneByName("Gameplay") is not null;
            },
            5f);

        Assert.True(loaded);
        Assert.True(rose);
        Assert.Null(game.Runtime.Scenes.GetSceneByName("Splash"));
        // The scene can be present before the overlay is gone, so hiding gets up to a second of
        // its own.
        Assert.True(game.Host.RunUntil(() => !overlay.Node.ActiveInHierarchy, 1f));

        // The managers outlived the start-up scene, and the interface renders with the race camera.
        Assert.Same(GUIManager.Instance, overlay.Node.Parent!.Parent!.GetComponent<GUIManager>());
        Assert.Same(Camera.Main(game.Runtime), GUIManager.Instance!.Root!.RenderCamera);
        // A second GameManager here would mean that loading the race scene had made another beside
        // the one that was kept.
        Assert.Single(game.Runtime.FindObjectsOfType<GameManager>());
    }

    [Fact]
    public void A_stored_completion_action_runs_again_on_a_later_load_without_one()
    {
        using GameHarness game = GameHarness.Boot(steps: 90);
        LoadingManager loader = LoadingManager.Instance!;
        int runs = 0;
        // This load stores the action under its scene index and runs it. The next load passes null
        // and the stored action runs again, which makes two.
        loader.LoadScene(SCENE_INDEX.Gameplay, () => runs++, false, false);
        game.Host.RunSeconds(1.5f);
        loader.LoadScene(SCENE_INDEX.Gameplay, null, false, false);
        game.Host.RunSeconds(1.5f);
        Assert.Equal(2, runs);

        // With the third argument true the stored action is not run, so the count stays at 2, yet
        // its entry remains in the dictionary.
        loader.LoadScene(SCENE_INDEX.Gameplay, null, true, false);
        game.Host.RunSeconds(1.5f);
        Assert.Equal(2, runs);
        Assert.True(loader.SceneLoadedSpecialAction.ContainsKey(SCENE_INDEX.Gameplay));
    }

    /// <summary>
    /// A value of 1 gives 60 frames per second at full size; 0 and 2 both give 30 at half of each
    /// side, for example 1080 x 2340 drawn at 540 x 1170.
    /// </summary>
    [Theory]
    [InlineData(1, 1080, 2340, 60, 1080, 2340)]
    [InlineData(0, 1080, 2340, 30, 540, 1170)]
    [InlineData(2, 540, 960, 30, 270, 480)]
    public void The_graphics_setting_picks_frame_rate_and_scene_resolution(int high, int w, int h, int fps, int rw, int rh)
    {
        using GameHarness game = GameHarness.Boot(steps: 1, width: w, height: h);
        GameManager gm = GameManager.Instance!;
        gm.Data.HighPerformance = high;
        // The data is changed before the event goes out, so listeners that read it find the new
        // setting.
        EventGlobalManager.Instance!.OnUpdateSetting.Dispatch();
        Display d = game.Runtime.Display;
        Assert.Equal((fps, rw, rh), (d.TargetFrameRate, d.RenderWidth, d.RenderHeight));
    }

    [Fact]
    public void Vibration_needs_both_the_switch_and_a_device_that_can()
    {
        using GameHarness game = GameHarness.Boot(steps: 1);
        // A fresh record has Vibrate at 1, so the refusal here comes from the headless device and
        // not from the switch.
        Assert.False(GameManager.Instance!.CanVibrate());
    }

    [Fact]
    public void Quitting_runs_the_quit_handlers_and_singletons_then_refuse_to_come_back()
    {
        GameHarness game = GameHarness.Boot(steps: 60);
        game.Runtime.Shutdown();
        // Counted after shutdown and before Instance is read, so a node added by that read would
        // show as a difference.
        int nodes = CountNodes(game.Runtime);
        Assert.Null(GameManager.Instance);
        Assert.True(game.Log.Contains(LogLevel.Warning, "[Singleton] Instance 'Brickway.Game.Core.Startup.GameManager' already destroyed on application quit. Won't create again - returning null."));
        Assert.Equal(nodes, CountNodes(game.Runtime));
        // Disposing still removes the data folder; it checks HasShutDown first and so does not
        // shut the runtime down twice.
        game.Dispose();
    }

    private static int CountNodes(Runtime runtime) => runtime.Scenes.OpenScenes().Sum(s => s.RootNodes.Count);
}
