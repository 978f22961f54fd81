/*
 * Opens the pause in a running race with Esc and by taking the window's focus away, and checks
 * what stands still and what goes on afterwards. Started hands each test a race with the lobby out
 * of the way, and Tap sends a key press that is over before the next line. The pause shows in
 * three places that have to agree: the IsPaused flag, the popup itself and the time scale, which
 * is 0 during the pause and 1 after it.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.Tests.Agents;

namespace Brickway.Game.Tests.Screens;

public sealed class PauseTests
{
    /// <summary>The race under way as the play button leaves it: the lobby closed.</summary>
    private static Race Started()
    {
        // Handed over undisposed; each caller holds it in a using.
        Race race = Race.OnLevel1();
        race.Start();
        MainScreen.Instance!.Close();
        race.Seconds(0.5f);
        Assert.False(MainScreen.Instance.Node.ActiveSelf);
        return race;
    }

    /// <summary>
    /// Press and release get a frame each, and the key is up on return, so a second tap of the same
    /// key counts as a new press.
    /// </summary>
    private static void Tap(Race race, Key key)
    {
        race.KeyDown(key);
        race.Step();
        race.KeyUp(key);
        race.Step();
    }

    [Fact]
    public void Esc_stops_game_time_and_the_runner_under_the_pause_popup_and_esc_again_goes_on_where_it_stopped()
    {
        using Race race = Started();
        race.Place(race.Player, new Vector3(0f, 0f, 6f));
        race.Step();

        Tap(race, Key.Escape);
        Assert.True(PopupPause.IsPaused);
        Assert.True(PopupPause.Instance!.Node.ActiveSelf);
        Assert.Equal(0f, race.Runtime.Time.TimeScale);

        // Held keys do not move the runner, and game time stands still, however long the pause.
        float time = race.Runtime.Time.Time;
        Vector3 at = race.Player.Node.Position;
        race.KeyDown(Key.W);
        // The host keeps stepping for these two seconds although the time scale is 0, so the time
        // and the position are compared exactly, with no tolerance.
        race.Seconds(2f);
        Assert.Equal(time, race.Runtime.Time.Time);
        Assert.Equal(at, race.Player.Node.Position);
        // Let go before the pause ends, so the run afterwards comes from a new press and not from
        // a key held through the pause.
        race.KeyUp(Key.W);
        race.Step();

        Tap(race, Key.Escape);
        Assert.False(PopupPause.IsPaused);
        Assert.Equal(1f, race.Runtime.Time.TimeScale);
        Assert.True(Context.isPlaying);
        race.KeyDown(Key.W);
        race.Seconds(0.5f);
        Assert.True(race.Player.Node.Position.Z > at.Z + 0.5f, "the runner does not run again after the pause");
    }

    [Fact]
    public void Losing_focus_pauses_and_quitting_to_the_lobby_gives_the_race_up_with_time_running_again()
    {
        using Race race = Started();

        race.Runtime.Display.HasFocus = false;
        race.Step();
        Assert.True(PopupPause.IsPaused);
        race.Runtime.Display.HasFocus = true;
        // Getting the focus back does not resume by itself; the player has to leave the pause.
        race.Step(3);
        Assert.True(PopupPause.IsPaused);

        PopupPause.Instance!.btnLobby!.Submit();
        race.Step(3);
        Assert.False(PopupPause.IsPaused);
        Assert.False(Context.isPlaying);
        Assert.Equal(1f, race.Runtime.Time.TimeScale);
        Assert.True(race.Game.Host.RunUntil(() => MainScreen.Instance is { } lobby && lobby.Node.ActiveSelf, 5f));

        // In the lobby Esc pauses nothing.
        Tap(race, Key.Escape);
        Assert.False(PopupPause.IsPaused);
    }

    [Theory]
    [InlineData("warning")]
    [InlineData("confirm")]
    public void With_a_popup_already_open_in_a_race_neither_esc_nor_losing_focus_opens_the_pause_over_it(string popup)
    {
        using Race race = Started();
        // One of two different popups is put up first, so the rule is tested for popups in general
        // and not for one kind.
        Brickway.Game.UI.UIPanel shown = popup == "warning"
            ? PopupWarning.Show("Something happened", 10f)!
            : PopupConfirm.Show("Sure?", "Really?", "YES", null, true, "NO", null)!;
        race.Step(3);
        Assert.True(shown.Node.ActiveSelf);

        Tap(race, Key.Escape);
        race.Runtime.Display.HasFocus = false;
        race.Step(2);
        race.Runtime.Display.HasFocus = true;
        race.Step(2);

        // Both the flag and the popup's node are checked, since a pause popup could be drawn
        // without the game counting as paused.
        Assert.False(PopupPause.IsPaused);
        Assert.False(PopupPause.Instance is { } pause && pause.Node.ActiveSelf, "the pause opened over another popup");
    }
}
