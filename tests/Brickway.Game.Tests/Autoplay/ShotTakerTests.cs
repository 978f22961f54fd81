/*
 * Boots a self-playing game with a renderer that only takes notes, lets it run until it asks to
 * quit, and checks which pictures were requested and at what time scale.
 */
using Brickway.Engine.Hosting;
using Brickway.Game.Autoplay;
using Brickway.Game.Core.Progress;

namespace Brickway.Game.Tests.Autoplay;

public sealed class ShotTakerTests
{
    /// <summary>Draws nothing; notes which pictures were asked for and what game time stood at then.</summary>
    private sealed class CaptureLog : IFrameRenderer
    {
        public List<(string Name, float TimeScale)> Asked { get; } = new();

        public Runtime? Runtime { get; set; }

        public void Draw(Runtime runtime) => Runtime = runtime;

        /// <summary>
        /// Draw supplies the runtime, so a request made before any frame was drawn is noted as -1
        /// and fails the time scale check.
        /// </summary>
        public void CaptureNextFrame(string path) => Asked.Add((Path.GetFileNameWithoutExtension(path), Runtime?.Time.TimeScale ?? -1f));
    }

    [Fact]
    public void An_unattended_session_takes_each_readme_picture_once_never_behind_an_ad_and_then_quits()
    {
        string record = "{\"Level\":1,\"StartBlock\":60,\"Sound\":0}";
        string prefs = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [Database.Key] = record });
        var log = new CaptureLog();
        using GameHarness game = GameHarness.Boot(
            GameHarness.NewDataDirectory(prefs),
            steps: 1,
            configure: o => o with { AutoPlay = true, ShotsDirectory = "/nowhere" },
            beforeBoot: h => h.Runtime.Renderer = log);

        Assert.True(game.Host.RunUntil(() => game.Runtime.QuitRequested, 600f), "the session never had all four pictures: " + string.Join(", ", log.Asked));
        // Both sides are sorted, so the pictures may come in any order, but a missing, repeated or
        // unknown name fails.
        Assert.Equal(ShotTaker.Names.Order(), log.Asked.Select(a => a.Name).Order());
        // Game time must run at normal speed at each request; a picture asked for while time is
        // stopped would be noted as 0.
        Assert.All(log.Asked, a => Assert.Equal(1f, a.TimeScale));
    }
}
