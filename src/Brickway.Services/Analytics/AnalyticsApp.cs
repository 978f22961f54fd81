namespace Brickway.Services.Analytics;

/// <summary>The analytics SDK's app object; the default one exists once the dependency check found the services available.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string name) => Name = name;

    public string Name { get; }
}
