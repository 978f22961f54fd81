using Brickway.Game.Core.Progress;
using Brickway.Game.Screens;
using Brickway.Game.UI;
using Brickway.Services.Ads;

namespace Brickway.Game.Tests.Screens;

public sealed class BootPresetTests
{
    /// <summary>
    /// Booted for races only (tests, simulated races, benchmarks) the lobby is the lobby and nothing more: no banner,
    /// nothing opened over it or queued, the record as it was. Booted for play the lobby brings its extras. An extra
    /// added to the lobby without asking the boot's options shows in the first half and fails it.
    /// </summary>
    [Theory]
    [InlineData(BootPreset.RaceOnly)]
    [InlineData(BootPreset.Play)]
    public void The_lobby_brings_its_extras_only_to_a_boot_for_play(BootPreset preset)
    {
        string record = "{\"Money\":500,\"Level\":3,\"Diff\":1,\"Races\":3}";
        string prefs = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [Database.Key] = record });
        using GameHarness game = GameHarness.Boot(GameHarness.NewDataDirectory(prefs), steps: 1, preset: preset);
        string before = File.ReadAllText(game.PrefsPath);
        Assert.True(game.Host.RunUntil(() => MainScreen.Instance is { } l && l.Node.ActiveSelf, 10f), "the lobby did not appear");
        game.Host.RunSeconds(5f);

        GUIManager gui = GUIManager.Instance!;
        AdNetwork network = game.Runtime.GetService<AdNetwork>()!;
        if (preset == BootPreset.RaceOnly)
        {
            Assert.False(network.IsBannerShowing);
            Assert.Empty(gui.showingPopups);
            Assert.Empty(gui.showingNotifications);
            Assert.Empty(gui.QueuePopup);
            Assert.Equal([MainScreen.Instance], gui.ScreenStack);
            Assert.Equal(before, File.ReadAllText(game.PrefsPath));
        }
        else
        {
            Assert.True(network.IsBannerShowing);
        }
    }
}
