using Brickway.Services.Events;

namespace Brickway.Services.Analytics;

/// <summary>
/// The analytics stand-in. The dependency check completes on a worker thread after a short while, with the status
/// the settings give; only once it has found the services available does the SDK take events and user properties,
/// which it writes to the event queue. Calls are safe from any thread.
/// </summary>
public sealed class AnalyticsSdk
{
    public const string DefaultAppName = "[DEFAULT]";

    private readonly IEventRecorder? recorder;
    private readonly DependencyStatus checkResult;
    private readonly TimeSpan checkTime;
    private AnalyticsApp? defaultApp;

    /// <param name="recorder">Where accepted events go; none records nothing.</param>
    /// <param name="available">What the dependency check will find.</param>
    /// <param name="checkTime">How long the check takes on its worker thread.</param>
    public AnalyticsSdk(IEventRecorder? recorder, bool available, TimeSpan? checkTime = null)
    {
        this.recorder = recorder;
        checkResult = available ? DependencyStatus.Available : DependencyStatus.UnavailableMissing;
        this.checkTime = checkTime ?? TimeSpan.FromMilliseconds(250);
    }

    /// <summary>The default app, once the check found the services available; none before and after a failed check.</summary>
    public AnalyticsApp? DefaultInstance => Volatile.Read(ref defaultApp);

    /// <summary>Checks the SDK's dependencies; the task completes on a worker thread, never on the caller's.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        return Task.Run(() =>
        {
            Thread.Sleep(checkTime);
            if (checkResult == DependencyStatus.Available)
            {
                Volatile.Write(ref defaultApp, new AnalyticsApp(DefaultAppName));
            }

            return checkResult;
        });
    }

    public void LogEvent(string name) => LogEvent(name, ReadOnlySpan<EventParam>.Empty);

    public void LogEvent(string name, string parameterName, string parameterValue)
    {
        Span<EventParam> one = [new EventParam(parameterName, parameterValue)];
        LogEvent(name, one);
    }

    public void LogEvent(string name, ReadOnlySpan<EventParam> parameters)
    {
        if (DefaultInstance is null)
        {
            return;
        }

        recorder?.Record(EventSources.Analytics, name, parameters);
    }

    public void SetUserProperty(string name, string value)
    {
        if (DefaultInstance is null)
        {
            return;
        }

        Span<EventParam> one = [new EventParam("value", value)];
        recorder?.Record(EventSources.UserProperty, name, one);
    }
}
