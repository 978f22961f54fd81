/*
 * Holds the parameter keys as sent, mixed casing included: "Reason" is capitalised, "detail" is
 * not.
 */
namespace Brickway.Game.Analytics;

/// <summary>Names of the events' parameters.</summary>
public static class AnalyticParam
{
    public static readonly string reason = "Reason";
    public static readonly string amount = "Amount";
    public static readonly string level = "level";
    public static readonly string detail = "detail";
}
