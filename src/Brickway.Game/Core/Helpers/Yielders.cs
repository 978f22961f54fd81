using Brickway.Engine.Timing;

namespace Brickway.Game.Core.Helpers;

/// <summary>
/// Shared wait objects for routines: one per duration rounded to the hundredth (half-way values go to the even
/// hundredth), so timed waits allocate only the first time a duration is used.
/// </summary>
public static class Yielders
{
    private static readonly Dictionary<float, WaitForSeconds> Cache = new();

    /// <summary>Wait until the end of the frame.</summary>
    public static readonly WaitForEndOfFrame EndOffFrame = WaitForEndOfFrame.Instance;

    public static WaitForSeconds Get(float seconds)
    {
        float key = (float)Math.Round((double)seconds, 2, MidpointRounding.ToEven);
        lock (Cache)
        {
            if (!Cache.TryGetValue(key, out WaitForSeconds? wait))
            {
                wait = new WaitForSeconds(key);
                Cache[key] = wait;
            }

            return wait;
        }
    }
}
