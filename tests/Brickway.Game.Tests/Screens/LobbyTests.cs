/*
 * Boots the game from a stored record, presses lobby controls at their place on the screen, and
 * checks both the live data and what was written to storage. BootToLobby prepares the record and
 * waits for the lobby; Click lays out the interface, finds the element's middle and sends a press
 * and a release. The two tests that need videos boot an AdGame instead and wait until one is
 * loaded. Since input is taken in as the host steps, the order of key, step and release matters
 * throughout.
 */
using System.Numerics;
using Brickway.Engine.Input;
using Brickway.Engine.UI;
using Brickway.Game.Core.Progress;
using Brickway.Game.Core.Startup;
using Brickway.Game.Core.Statics;
using Brickway.Game.Screens;
using Brickway.Game.Screens.Popups;
using Brickway.Game.Tests.Ads;
using Brickway.Game.World;

namespace Brickway.Game.Tests.Screens;

/// <summary>The lobby through its real buttons, pressed with the pointer where they are drawn.</summary>
public sealed class LobbyTests
{
    /// <summary>
    /// With no gold the price cannot be paid, so the free group stands in place of the price group.
    /// </summary>
    [Fact]
    public void A_new_player_sees_upgrade_level_1_for_free_and_play_starts_a_match_with_no_bricks()
    {
        using GameHarness game = BootToLobby(money: 0);
        MainScreen lobby = MainScreen.Instance!;
        Assert.Equal("Level 1", lobby.currentLevel!.Text);
        Assert.Equal("0", lobby.goldLb!.Text);
        Assert.Equal("Player", lobby.nameLb!.Text);
        Assert.Equal("Level 1", lobby.levelUpgradeLb!.Text);
        Assert.True(lobby.freeGroup!.ActiveSelf);
        Assert.False(lobby.priceGroup!.ActiveSelf);

        Click(game, lobby.playButton!);

        // The race starts between this frame and the next.
        game.Host.Step();
        Assert.True(Context.isPlaying);
        Assert.Equal(0, GamePlayManager.Instance!.charracterPlayer!.BlockCount);
        Assert.True(GamePlayManager.Instance.Joystick!.Enabled);
        // The lobby fades out after the race has begun, so it is checked half a second later and
        // not at once.
        game.Host.RunSeconds(0.5f);
        Assert.False(lobby.Node.ActiveSelf);
    }

    /// <summary>
    /// The first upgrade costs 1,000, so 1,000 gold leaves exactly 0 and moves StartBlock from 0 to
    /// 1. The label shows StartBlock plus one, hence Level 2. The next price is 1,400, which 0 gold
    /// cannot meet, so the free group comes back.
    /// </summary>
    [Fact]
    public void Gold_exactly_at_the_price_pays_it_and_every_label_the_price_and_the_stack_follow()
    {
        using GameHarness game = BootToLobby(money: 1000);
        MainScreen lobby = MainScreen.Instance!;
        Assert.True(lobby.priceGroup!.ActiveSelf);
        Assert.Equal("1,000", lobby.costLb!.Text);

        Click(game, lobby.upgradeButton!);
        GameData data = GameManager.Instance!.Data;
        Assert.Equal((0L, 1), (data.Money, data.StartBlock));
        Assert.Contains("\"Money\":0", game.StoredGameData());
        Assert.Contains("\"StartBlock\":1", game.StoredGameData());
        Assert.Equal("0", lobby.goldLb!.Text);
        Assert.Equal("Level 2", lobby.levelUpgradeLb!.Text);
        Assert.True(lobby.freeGroup!.ActiveSelf);
        // The runner already waiting behind the lobby carries the new brick at once, without a
        // rebuild of the map.
        Assert.Equal(1, GamePlayManager.Instance!.charracterPlayer!.BlockCount);
        Assert.Equal(1400, MainScreen.UpgradePrice(data.StartBlock));
    }

    [Fact]
    public void An_emptied_name_is_saved_empty_and_every_name_label_shows_it()
    {
        using GameHarness game = BootToLobby(money: 0);
        InputField field = MainScreen.Instance!.nameLb!;
        Click(game, field);
        Assert.True(field.IsEditing);
        // With the whole name selected, a single Backspace empties the field whatever its length.
        field.SelectAll();
        game.Host.Input.KeyDown(Key.Backspace);
        game.Host.Step();
        game.Host.Input.KeyUp(Key.Backspace);
        game.Host.Input.KeyDown(Key.Enter);
        game.Host.Step();
        game.Host.Input.KeyUp(Key.Enter);
        game.Host.Step();
        Assert.False(field.IsEditing);
        // An empty name is kept as it is; the default "Player" is not put back in its place.
        Assert.Equal(string.Empty, GameManager.Instance!.Data.Name);
        Assert.Contains("\"Name\":\"\"", game.StoredGameData());
        Assert.All(game.Runtime.FindObjectsOfType<Brickway.Game.UI.UIFollowWorld>(), label => Assert.Equal(string.Empty, label.nameLb!.Text));
    }

    [Fact]
    public void A_name_still_being_typed_as_the_game_closes_ends_without_an_error()
    {
        using GameHarness game = BootToLobby(money: 0);
        InputField field = MainScreen.Instance!.nameLb!;
        Click(game, field);
        game.Host.Input.Enqueue(s => s.TypeCharacter('Z'));
        game.Host.Step();
        Assert.True(field.IsEditing);

        // With rethrowing off, an exception thrown by a handler during the shutdown does not break
        // out here, so the test looks for it among the error lines of the log.
        game.Runtime.RethrowHandlerExceptions = false;
        game.Runtime.Shutdown();
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == Brickway.Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void The_five_brick_offer_watched_to_its_end_starts_with_five_more_and_a_skipped_upgrade_video_grants_nothing()
    {
        using AdGame ad = AdGame.Boot(fill: 1);
        ad.RunUntilLobbyWithVideo();
        ad.Game.Host.RunSeconds(0.4f);
        MainScreen lobby = MainScreen.Instance!;

        // Short of gold, the upgrade asks for a video; skipped, it grants nothing.
        Click(ad.Game, lobby.upgradeButton!);
        Assert.NotNull(ad.Network.CurrentAd);
        // Well short of the end of the video, which comes after more than four seconds, so Esc
        // skips it and no reward is due.
        ad.Game.Host.RunSeconds(2.2f);
        ad.Press(Key.Escape);
        ad.Game.Host.RunSeconds(1.5f);
        Assert.Null(ad.Network.CurrentAd);
        Assert.Equal(0, GameManager.Instance!.Data.StartBlock);

        // The skipped video was used up, and the bonus button needs another one loaded before it
        // can show anything.
        ad.RunUntil(() => ad.Adaptor.IsLoadRewardedAd(), "the video did not reload");
        Click(ad.Game, lobby.bonusButton!);
        // At 4 s the video is still running and no reward has come; the 1.5 s below take it past
        // its end.
        ad.Game.Host.RunSeconds(4f);
        Assert.False(Context.isPlaying);

        // The reward comes as the video ends: the match starts behind the ad, which holds the game still till it closes.
        ad.Game.Host.RunSeconds(1.5f);
        Assert.True(Context.isPlaying);
        Assert.Equal(0f, ad.Game.Runtime.Time.TimeScale);
        Assert.Equal(5, GamePlayManager.Instance!.charracterPlayer!.BlockCount);
        ad.Press(Key.Enter);
        Assert.Equal(1f, ad.Game.Runtime.Time.TimeScale);
        ad.Game.Host.RunSeconds(0.5f);
        Assert.False(lobby.Node.ActiveSelf);
    }

    /// <summary>
    /// A lobby on its way out takes no press: PLAY, then at once the upgrade's video button while the lobby fades, and
    /// the race runs with no video and no upgrade.
    /// </summary>
    [Fact]
    public void A_lobby_on_its_way_out_takes_no_press()
    {
        using AdGame ad = AdGame.Boot(fill: 1);
        ad.RunUntilLobbyWithVideo();
        ad.Game.Host.RunSeconds(0.4f);
        MainScreen lobby = MainScreen.Instance!;

        Click(ad.Game, lobby.playButton!);
        ad.Game.Host.Step();
        Assert.True(Context.isPlaying);
        Assert.True(lobby.Node.ActiveSelf, "the test wants the lobby still fading out");
        // Each click takes two frames, so both fall early in the fade. Had either been taken,
        // there would be a video on show, or an upgrade or bonus bricks in the checks below.
        Click(ad.Game, lobby.upgradeButton!);
        Click(ad.Game, lobby.bonusButton!);
        ad.Game.Host.RunSeconds(1f);

        Assert.Null(ad.Network.CurrentAd);
        Assert.Equal(0, GameManager.Instance!.Data.StartBlock);
        Assert.Equal(0, GamePlayManager.Instance!.charracterPlayer!.BlockCount);
        Assert.True(Context.isPlaying);
    }

    /// <summary>
    /// The play button asks for a connection before it starts a match; without one it opens the
    /// popup and leaves the lobby standing.
    /// </summary>
    [Fact]
    public void Offline_the_play_button_shows_the_no_internet_popup_and_starts_nothing()
    {
        using GameHarness game = BootToLobby(money: 0);
        ((Brickway.Services.NetworkReachability)game.Runtime.GetService<Brickway.Services.INetworkReachability>()!).Offline = true;
        Click(game, MainScreen.Instance!.playButton!);
        Assert.False(Context.isPlaying);
        Assert.Contains(Brickway.Game.UI.GUIManager.Instance!.showingPopups, p => p is PopupNointernet && p.Node.ActiveInHierarchy);
        Assert.True(MainScreen.Instance.Node.ActiveSelf);
    }

    [Fact]
    public void The_settings_switches_save_at_once_show_their_marks_and_vibration_says_it_is_not_available_here()
    {
        // A stored value other than 0 and 1 is brought into range on load; one in the live record shows neither mark.
        using GameHarness game = BootToLobby(money: 0);
        GameManager.Instance!.Data.Sound = 2;
        Click(game, MainScreen.Instance!.settingButton!);
        PopupSetting settings = PopupSetting.Instance!;
        // Child 0 is the mark for sound on, as the check after the first press shows. A value of 2
        // matches neither mark, so both are hidden.
        Assert.False(settings.btnSound!.Node.Children[0].ActiveSelf);
        Assert.False(settings.btnSound.Node.Children[1].ActiveSelf);
        Assert.False(settings.btnVibrate!.Interactable);
        Assert.Equal(PopupSetting.VibrationUnavailable, settings.vibrateLabel!.Text);

        int updates = 0;
        EventGlobalManager.Instance!.OnUpdateSetting.AddListener(() => updates++);
        game.Host.RunSeconds(0.4f);
        // A press turns anything but 1 into 1, so 2 becomes 1 here, and the next press takes 1 to
        // 0. Each press saves and raises the update event once, which makes two updates.
        Click(game, settings.btnSound);
        Assert.Equal(1, GameManager.Instance!.Data.Sound);
        Assert.Contains("\"Sound\":1", game.StoredGameData());
        Assert.True(settings.btnSound.Node.Children[0].ActiveSelf);
        Click(game, settings.btnSound);
        Assert.Equal(0, GameManager.Instance.Data.Sound);
        Assert.Contains("\"Sound\":0", game.StoredGameData());
        Assert.Equal(2, updates);

        Click(game, settings.CloseButton!);
        game.Host.RunSeconds(0.4f);
        // A closed settings popup clears its instance, unlike the lobby, whose instance stays and
        // whose node is merely inactive.
        Assert.Null(PopupSetting.Instance);
    }

    /// <summary>
    /// Writes the record into the preferences before the boot, so the game loads it as a returning
    /// player's. Name is left out and so takes its default. The extra 0.4 s lets the lobby finish
    /// appearing before the first press. The caller owns the harness and has to dispose it.
    /// </summary>
    private static GameHarness BootToLobby(long money)
    {
        string record = $"{{\"Money\":{money},\"Level\":1,\"Diff\":0,\"Sound\":1}}";
        string prefs = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [Database.Key] = record });
        GameHarness game = GameHarness.Boot(GameHarness.NewDataDirectory(prefs), steps: 1);
        Assert.True(game.Host.RunUntil(() => MainScreen.Instance is { } l && l.Node.ActiveSelf, 10f), "the lobby did not appear");
        game.Host.RunSeconds(0.4f);
        return game;
    }

    /// <summary>A press and release of the pointer on the middle of the element, a frame each.</summary>
    private static void Click(GameHarness game, Selectable target)
    {
        // Brings LastRect up to date first; a part that was just shown or moved would otherwise be
        // pressed at its old place.
        game.Runtime.Interface.Layout();
        Rect rect = UILayout.ToScreen(target.GetComponent<RectTransform>()!.LastRect, game.Runtime.Display);
        // The middle is the corner plus half the size: a button at X 100 that is 40 wide is
        // pressed at X 120.
        var at = new Vector2(rect.X + (rect.Width / 2f), rect.Y + (rect.Height / 2f));
        game.Host.Input.PointerMove(at);
        game.Host.Input.PointerDown(at);
        // A step between press and release gives each a frame of its own, so the button sees a
        // full click.
        game.Host.Step();
        game.Host.Input.PointerUp(at);
        game.Host.Step();
    }
}
