using System.Collections;
using Brickway.Engine.Hosting;
using Brickway.Game.Analytics;
using Brickway.Game.Core.Helpers;
using Brickway.Services;

namespace Brickway.Game.Core.Statics;

/// <summary>Game-wide flags and two small routines any component can run.</summary>
public static class Context
{
#pragma warning disable IDE1006 // the design's own names
    /// <summary>Read by the panel manager at creation; nothing sets it.</summary>
    public static bool isInit
    {
        get => Flags.isInit;
        set => Flags.isInit = value;
    }

    /// <summary>A match is running: runners move, bots think.</summary>
    public static bool isPlaying
    {
        get => Flags.isPlaying;
        set => Flags.isPlaying = value;
    }

    /// <summary>Broken boxes may come back after their delay.</summary>
    public static bool canSpawnBox
    {
        get => Flags.canSpawnBox;
        set => Flags.canSpawnBox = value;
    }
#pragma warning restore IDE1006

    /// <summary>The running game's flags; a new runtime starts with every one false.</summary>
    private static State Flags => (Runtime.Current ?? throw new InvalidOperationException("No runtime runs on this thread.")).State<State>();

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then calls <paramref name="callback"/> once.</summary>
    public static IEnumerator IECallback(float delay, Action callback)
    {
        yield return Yielders.Get(delay);
        callback();
    }

    /// <summary>
    /// Calls <paramref name="callback"/> at once and then every <paramref name="delay"/> seconds while
    /// <paramref name="count"/> lasts (ceil(count) calls for a positive count), then <paramref name="callbackEnd"/>
    /// one delay after the last call (at once when count ≤ 0).
    /// </summary>
    public static IEnumerator IECallbackLoop(float delay, float count, Action callback, Action callbackEnd)
    {
        while (true)
        {
            if (count > 0)
            {
                count -= 1;
                callback();
                yield return Yielders.Get(delay);
            }
            else
            {
                callbackEnd();
                yield break;
            }
        }
    }

    /// <summary>
    /// Keeps <paramref name="callback"/> and logs the rewarded-video click (and, offline, the missing network). It
    /// asks for no ad and nothing calls the kept callback: rewarded videos go through the ad façade.
    /// </summary>
    public static void ShowVideoAds(string reason, Action? callback)
    {
        Flags.callbackVideoFinished = callback;
        AnalyticManager.M_LogClickVideo(reason, string.Empty);
        if (GameRuntime.Current.GetService<INetworkReachability>()?.IsReachable == false)
        {
            AnalyticManager.M_LogRewardNoInternet(reason, string.Empty);
        }
    }

    /// <summary>Quits the application at the end of this frame.</summary>
    public static void ExitGame() => GameRuntime.Current.Quit();

#pragma warning disable IDE1006 // the design's own names
    private sealed class State
    {
        public bool isInit;
        public bool isPlaying;
        public bool canSpawnBox;
        public Action? callbackVideoFinished;
    }
#pragma warning restore IDE1006
}
