/*
 * Fixes the exact spelling of each parameter key in one shared place.
 */
namespace Brickway.Game.Analytics;

/// <summary>Names of the events' parameters.</summary>
public static class AnalyticParam
{
#pragma warning disable IDE1006 // the design's own names
    public static readonly string reason = "Reason";
    public static readonly string amount = "Amount";
    /// <summary>
    /// Lower case from here, unlike the two capitalised values above.
    /// </summary>
    public static readonly string level = "level";
    public static readonly string detail = "detail";
#pragma warning restore IDE1006
}
