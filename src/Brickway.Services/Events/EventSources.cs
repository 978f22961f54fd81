namespace Brickway.Services.Events;

/// <summary>The <c>source</c> column of the event queue: which stand-in SDK recorded the row.</summary>
public static class EventSources
{
    public const string Analytics = "analytics";
    public const string UserProperty = "user_property";
    public const string Attribution = "attribution";
    public const string Social = "social";
    public const string Ads = "ads";
}
