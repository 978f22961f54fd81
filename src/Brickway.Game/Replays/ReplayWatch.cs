using Brickway.Engine.Hosting;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;
using Brickway.Game.Core.Statics;

namespace Brickway.Game.Replays;

/// <summary>
/// The end screens' WATCH: the race just run, played again in the window in the game's place; the game comes back
/// to the same screen when it is over or Esc is pressed.
/// </summary>
public static class ReplayWatch
{
    /// <summary>The race just run was kept, and the window can show a replay.</summary>
    public static bool CanWatch(Runtime runtime) =>
        RaceDeck.Of(runtime).LastFile is not null && runtime.GetService<IGuestWindow>() is not null && GameRuntime.Options is not null;

    public static void Watch(Runtime runtime)
    {
        if (RaceDeck.Of(runtime).LastFile is not { } file || runtime.GetService<IGuestWindow>() is not { } window || GameRuntime.Options is not { } options)
        {
            return;
        }

        Engine.Diagnostics.Log log = runtime.Log;
        string build = options.Build;
        window.Visit(() =>
        {
            RaceTape? tape = RaceReplay.Read(file, build, out string? problem);
            if (tape is null)
            {
                log.Warning($"The race cannot be watched again: '{file}' {problem}.");
                return null;
            }

            log.Info($"Watching the race again from '{Path.GetFileName(file)}'.");
            var guest = new Runtime(tape.Seed);
            guest.Log.AddSink(new ForwardSink(log));
            RaceReplay replay = RaceReplay.Boot(guest, tape, watched: true);
            return new GuestVisit(guest, replay.NextFrame, replay.Cleanup);
        });
    }

    /// <summary>A replay's warnings and errors go to the game's log.</summary>
    private sealed class ForwardSink(Engine.Diagnostics.Log to) : Engine.Diagnostics.ILogSink
    {
        public void Write(Engine.Diagnostics.LogLevel level, string message)
        {
            if (level >= Engine.Diagnostics.LogLevel.Warning)
            {
                to.Write(level, "[replay] " + message);
            }
        }
    }
}

/// <summary>Shows its button only while there is a race to watch again (the recording is written as the race ends).</summary>
public sealed class WatchButton : Component
{
    public Button? Button { get; set; }

    protected override void Update()
    {
        if (Button is { } button && Alive(button))
        {
            bool can = ReplayWatch.CanWatch(Runtime);
            if (button.Node.ActiveSelf != can)
            {
                button.Node.SetActive(can);
            }
        }
    }
}
