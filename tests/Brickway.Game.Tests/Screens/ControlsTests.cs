using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.UI;
using Brickway.Game.Core.Settings;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.Tests.Agents;

namespace Brickway.Game.Tests.Screens;

/// <summary>The keys the player chooses in the settings popup, through the same input path as the keyboard.</summary>
public sealed class ControlsTests
{
    /// <summary>
    /// Run up moved to K in the settings popup: K runs the runner up the course and W no longer does; K moves the
    /// focus in the pause as the Up arrow does; the choice is in settings.json and the next start reads it back.
    /// </summary>
    [Fact]
    public void A_key_chosen_in_the_settings_runs_in_the_race_moves_the_focus_in_the_pause_and_is_kept()
    {
        using Race race = Race.OnLevel1();
        PopupSetting popup = PopupSetting.Show()!;
        race.Seconds(0.5f);
        KeyCapture runUp = popup.keyButtons[(int)InputAction.RunUp];
        race.Runtime.Interface.SetFocus(runUp);
        Tap(race, Key.Enter);
        Assert.True(runUp.Listening);
        Tap(race, Key.K);
        Assert.False(runUp.Listening);
        Assert.Equal("K", Caption(runUp));
        popup.Close();
        race.Seconds(0.5f);

        race.Start();
        MainScreen.Instance!.Close();
        race.Seconds(0.5f);
        race.Place(race.Player, new Vector3(0f, 0f, 6f));
        race.Step();
        Vector3 at = race.Player.Node.Position;
        race.KeyDown(Key.W);
        race.Seconds(0.5f);
        race.KeyUp(Key.W);
        race.Step();
        Assert.Equal(at.Z, race.Player.Node.Position.Z, 2);
        race.KeyDown(Key.K);
        race.Seconds(0.5f);
        race.KeyUp(Key.K);
        race.Step();
        Assert.True(race.Player.Node.Position.Z > at.Z + 0.5f, $"K does not run up: {at} -> {race.Player.Node.Position}");

        // In the pause, K moves the focus up as the arrow does.
        Tap(race, Key.Escape);
        Assert.True(PopupPause.IsPaused);
        race.Game.Host.RunSeconds(0.5f);
        Tap(race, Key.Down);
        Tap(race, Key.Down);
        Selectable? below = race.Runtime.Interface.Focused;
        Tap(race, Key.Up);
        Selectable? byArrow = race.Runtime.Interface.Focused;
        Assert.NotSame(below, byArrow);
        Tap(race, Key.Down);
        Assert.Same(below, race.Runtime.Interface.Focused);
        Tap(race, Key.K);
        Assert.Same(byArrow, race.Runtime.Interface.Focused);

        string saved = File.ReadAllText(Path.Combine(race.Game.DataDirectory, PlayerSettings.FileName));
        Assert.Contains("\"RunUp\": \"K\"", saved);
        PlayerSettings again = PlayerSettings.Load(race.Game.DataDirectory, race.Runtime.Log);
        Assert.Equal(Key.K, again.Keys[InputAction.RunUp]);
    }

    /// <summary>A key that keeps its own work, or one another action has, is refused with the reason; Esc gives up listening.</summary>
    [Theory]
    [InlineData(Key.D, "D already does \"Run right\".")]
    [InlineData(Key.Tab, "Tab keeps its own work; choose another key.")]
    [InlineData(Key.Up, "Up keeps its own work; choose another key.")]
    public void A_key_that_is_taken_or_kept_is_refused_with_its_reason(Key key, string message)
    {
        using Race race = Race.OnLevel1();
        PopupSetting popup = PopupSetting.Show()!;
        race.Seconds(0.5f);
        KeyCapture swing = popup.keyButtons[(int)InputAction.Swing];
        race.Runtime.Interface.SetFocus(swing);
        Tap(race, Key.Enter);
        Tap(race, key);

        Assert.Equal(message, popup.keyMessage!.Text);
        Assert.Equal(Key.Space, race.Runtime.Input.Bindings[InputAction.Swing]);
        Assert.Equal("Space", Caption(swing));

        Tap(race, Key.Enter);
        Assert.True(swing.Listening);
        Tap(race, Key.Escape);
        Assert.False(swing.Listening);
        Assert.True(popup.Node.ActiveSelf, "the Esc that ended the listening closed the popup too");
        Assert.Equal(Key.Space, race.Runtime.Input.Bindings[InputAction.Swing]);
    }

    private static string Caption(KeyCapture key) => key.Node.FindDeep("Caption")!.GetComponent<UIText>()!.Text;

    private static void Tap(Race race, Key key)
    {
        race.KeyDown(key);
        race.Step();
        race.KeyUp(key);
        race.Step();
    }
}
