/*
 * Steps a fresh game frame by frame from its first step and records, against the map's MapBuilt
 * event, how long the loading overlay stays up and whether each QuietMoment falls while it covers
 * the screen.
 */
using Brickway.Game.UI;
using Brickway.Game.World;

namespace Brickway.Game.Tests.UI;

public sealed class LoadingOverlayTests
{
    [Fact]
    public void The_overlay_covers_the_screen_from_the_splash_until_the_level_is_built_and_drawn_and_its_last_moments_are_quiet()
    {
        using GameHarness game = GameHarness.Boot(steps: 1);
        UILoading overlay = game.Runtime.FindObjectOfType<UILoading>(includeInactive: true)!;
        bool built = false;
        int framesShownAfterBuild = 0;
        MapController? map = null;

        // The moments the host may pause to tidy come with the overlay up, after each scene's load: the last after the build.
        var quiet = new List<(bool Built, bool Covered)>();
        game.Runtime.QuietMoment += () => quiet.Add((built, overlay.Node.ActiveSelf));
        // Ends as soon as the level is built and the overlay is gone; 600 frames is only the limit
        // for a load that never finishes.
        for (int frame = 0; frame < 600 && (!built || overlay.Node.ActiveSelf); frame++)
        {
            if (map is null && (map = game.Runtime.FindObjectOfType<MapController>()) is not null)
            {
                // Hooked once, in the first frame that finds the controller and before that
                // frame's step, so a build finishing in the step is not missed.
                map.MapBuilt += () => built = true;
            }

            game.Host.Step();
            if (!built)
            {
                Assert.True(overlay.Node.ActiveSelf, $"the overlay was gone at frame {frame}, before the level was built");
            }
            else if (overlay.Node.ActiveSelf)
            {
                framesShownAfterBuild++;
            }
        }

        Assert.True(built);
        Assert.False(overlay.Node.ActiveSelf);
        // At least one frame must pass behind the overlay after the build, and no more than ten.
        Assert.InRange(framesShownAfterBuild, 1, 10);
        Assert.NotEmpty(quiet);
        Assert.All(quiet, q => Assert.True(q.Covered));
        Assert.True(quiet[^1].Built);
    }
}
