using System.Numerics;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;

namespace Brickway.Game.Tests.Screens;

public sealed class ReducedMotionTests
{
    /// <summary>
    /// With reduced motion switched on in the settings, a panel comes in without growing or sliding (in the same
    /// time) and a burst throws a quarter of its particles; switched off, both move as designed. The switch is kept.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_keeps_panels_still_and_bursts_small(bool reduced)
    {
        using GameHarness game = GameHarness.BootToMap();
        if (reduced)
        {
            PopupSetting.Show()!.btnMotion!.Submit();
            PopupSetting.Instance!.Close();
            game.Host.RunSeconds(0.5f);
        }

        Assert.Equal(reduced, game.Runtime.Display.ReducedMotion);
        Assert.Equal(reduced, GameRuntime.Settings!.ReducedMotion);

        PopupSetting popup = PopupSetting.Show()!;
        Assert.Equal(reduced ? Vector3.One : new Vector3(0.94f), popup.Root!.Node.LocalScale);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(Vector3.One, popup.Root.Node.LocalScale);

        var burst = MainScreen.Instance!.fx!;
        burst.Emit(40);
        Assert.Equal(reduced ? 10 : 40, burst.Count);
    }
}
