/*
 * Feeds odd settings files to `PlayerSettings.Load` and checks the keys, scale, motion flag,
 * warnings and set-aside file that result. Each case then saves what was loaded and loads it
 * again, so a repaired file must also survive a round trip.
 */
using Brickway.Engine.Diagnostics;
using Brickway.Engine.Input;
using Brickway.Game.Core.Settings;

namespace Brickway.Game.Tests.Core.Settings;

public sealed class PlayerSettingsTests
{
    /// <summary>
    /// What an odd settings file gives: what can be read is used, each field that cannot keeps its default with one
    /// warning naming it, and a file that is no settings object is set aside whole while the defaults are used.
    /// </summary>
    [Theory]
    [InlineData("{\"keys\":{\"RunUp\":\"K\",\"Swing\":\"J\"},\"interfaceScale\":120,\"reducedMotion\":true}", "K S A D J", 120, true, 0, false)]
    [InlineData("{\"keys\":{\"RunUp\":\"Tab\"}}", "W S A D Space", 100, false, 1, false)]
    [InlineData("{\"keys\":{\"RunUp\":\"NoSuchKey\",\"RunDown\":5}}", "W S A D Space", 100, false, 2, false)]
    [InlineData("{\"keys\":{\"RunUp\":\"D\"}}", "W S A D Space", 100, false, 1, false)]
    [InlineData("{\"keys\":{\"RunUp\":\"D\",\"RunRight\":\"W\"}}", "D S A W Space", 100, false, 0, false)]
    [InlineData("{\"interfaceScale\":200}", "W S A D Space", 100, false, 1, false)]
    [InlineData("{\"interfaceScale\":135}", "W S A D Space", 140, false, 0, false)]
    [InlineData("{\"keys\":[],\"interfaceScale\":\"big\",\"reducedMotion\":\"yes\",\"extra\":1}", "W S A D Space", 100, false, 3, false)]
    [InlineData("[1,2]", "W S A D Space", 100, false, 1, true)]
    [InlineData("{ not json", "W S A D Space", 100, false, 1, true)]
    public void An_odd_settings_file_costs_only_what_cannot_be_read(string text, string keys, int scale, bool reducedMotion, int warnings, bool setAside)
    {
        // A folder of its own for each case keeps files set aside by one from being counted in
        // another; the finally block removes it even when an assertion fails.
        string folder = Directory.CreateTempSubdirectory("bw-settings-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, PlayerSettings.FileName), text);
            var log = new Log();
            var lines = new RecordingLogSink();
            log.AddSink(lines);

            PlayerSettings settings = PlayerSettings.Load(folder, log);

            // Keys are listed in the order of `KeyBindings.Actions`. RunUp on D alone clashes with
            // RunRight's default and is refused with a warning; with RunRight moved to W in the
            // same file, both are accepted.
            Assert.Equal(keys, string.Join(' ', KeyBindings.Actions.Select(a => KeyNames.Of(settings.Keys[a]))));
            // 135 becomes 140 without a warning, whereas 200 is refused and gives the default,
            // 100.
            Assert.Equal(scale, settings.Scale);
            Assert.Equal(reducedMotion, settings.ReducedMotion);
            // Counted before the second load, which writes to the same log.
            Assert.Equal(warnings, lines.Lines.Count(l => l.Message.Contains("Settings:", StringComparison.Ordinal)));
            string[] aside = Directory.GetFiles(folder, PlayerSettings.FileName + ".unreadable*");
            Assert.Equal(setAside, aside.Length == 1);
            if (setAside)
            {
                // The copy must hold the player's text unchanged.
                Assert.Equal(text, File.ReadAllText(aside[0]));
            }

            // Whatever was read is written back whole and reads back the same.
            Assert.True(settings.Save());
            PlayerSettings again = PlayerSettings.Load(folder, log);
            Assert.Equal(keys, string.Join(' ', KeyBindings.Actions.Select(a => KeyNames.Of(again.Keys[a]))));
            Assert.Equal(scale, again.Scale);
            Assert.Equal(reducedMotion, again.ReducedMotion);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
