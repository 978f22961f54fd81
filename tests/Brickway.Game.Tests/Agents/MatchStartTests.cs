/*
 * Checks how a match begins and ends when the keyboard or pad drives it, rather than the direct
 * call in `Race.Start`. Each test sends a press to the host's input, runs frames so the scene can
 * react, then reads the static `Context.isPlaying` flag, the popups and screens, or the name
 * label. Because that flag outlives a scene, every test holds its `Race` in a `using`, whose
 * disposal clears it.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.Rendering;
using Brickway.Engine.UI;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.UI;
using Brickway.Services;

namespace Brickway.Game.Tests.Agents;

public class MatchStartTests
{
    [Fact]
    public void Enter_starts_the_match_and_the_name_label_follows_the_player_while_it_runs()
    {
        using Race race = Race.OnLevel1();
        UIFollowWorld label = race.Runtime.FindObjectOfType<UIFollowWorld>()!;
        // With no target the label must leave its anchor alone, which the ten idle frames below
        // confirm.
        Assert.Null(label.Target);
        Assert.False(label.nameLb!.Enabled);
        Vector2 anchorBefore = label.GetComponent<RectTransform>()!.AnchorMin;
        race.Step(10);
        Assert.Equal(anchorBefore, label.GetComponent<RectTransform>()!.AnchorMin);

        race.KeyDown(Key.Enter);
        race.Step(2);
        Assert.True(Context.isPlaying);
        Assert.True(race.Match.Joystick!.Enabled);
        Assert.Same(race.Player.Node, label.Target);
        Assert.True(label.nameLb.Enabled);
        Assert.Equal("Player", label.nameLb.Text);
        // Viewport Y grows upwards while the anchor's Y grows downwards, hence the flip: a head at
        // viewport Y 0.7 belongs at anchor Y 0.3.
        Vector3 head = Camera.Main(race.Runtime)!.WorldToViewportPoint(race.Player.Node.Position + new Vector3(0f, UIFollowWorld.HeadHeight, 0f));
        Vector2 anchor = label.GetComponent<RectTransform>()!.AnchorMin;
        Assert.Equal(head.X, anchor.X, 4);
        Assert.Equal(1f - head.Y, anchor.Y, 4);

        GameManager.Instance!.Data.Name = "Zoë";
        // No frame runs between the dispatch and the check, so the label has to take the new name
        // within the event itself.
        EventGlobalManager.Instance!.OnChangeName.Dispatch();
        Assert.Equal("Zoë", label.nameLb.Text);

        // Paused or over, the label hides but keeps following.
        Context.isPlaying = false;
        race.Step();
        Assert.False(label.nameLb.Enabled);
    }

    [Fact]
    public void Offline_Enter_starts_nothing_and_after_a_fall_declined_and_a_retry_the_map_is_built_again()
    {
        using Race race = Race.OnLevel1();
        var network = (NetworkReachability)race.Runtime.GetService<INetworkReachability>()!;
        network.Offline = true;
        race.KeyDown(Key.Enter);
        race.Step();
        // Letting go and running a frame makes the next KeyDown a new press instead of a key still
        // held.
        race.KeyUp(Key.Enter);
        race.Step();
        Assert.False(Context.isPlaying);
        Assert.Contains(GUIManager.Instance!.showingPopups, p => p is PopupNointernet && p.Node.ActiveInHierarchy);

        network.Offline = false;
        race.KeyDown(Key.Enter);
        race.Step();
        race.KeyUp(Key.Enter);
        race.Step();
        Assert.True(Context.isPlaying);
        // x = -12 lies beyond the floor's side, so the runner drops and the race stops within
        // three seconds.
        race.Place(race.Player, new Vector3(-12f, 0f, 8f));
        Assert.True(race.Game.Host.RunUntil(() => !Context.isPlaying, 3f));
        Assert.True(race.Game.Host.RunUntil(() => ContinueScreen.Instance is { } c && c.Node.ActiveSelf, 1f));

        // The pad's east button declines once "No thanks" is up; on the defeat screen Enter retries once retry is usable.
        race.Game.Host.RunSeconds(2.1f);
        race.Game.Press(PadButton.East);
        Assert.True(DefeatScreen.Instance!.Node.ActiveSelf);
        race.Game.Host.RunSeconds(2.1f);
        race.KeyDown(Key.Enter);
        // Enter stays down through the rebuild, so the final checks also show that the press which
        // retried did not start the next match.
        race.Game.RunUntilMapBuilt();
        race.KeyUp(Key.Enter);
        Assert.Equal(race.Map.mapData!.listPlayerPosStart[0], race.Player.Node.Position);
        Assert.False(Context.isPlaying);
        Assert.True(MainScreen.Instance!.Node.ActiveSelf);
    }
}
