using Brickway.Services.Events;

namespace Brickway.Services.Attribution;

/// <summary>
/// The install-attribution stand-in: started with the developer key, it reports the device identifier and records
/// the events it is sent in the event queue. Events sent before the start are kept until it starts, as such SDKs do.
/// </summary>
public sealed class AttributionSdk
{
    private readonly IEventRecorder? recorder;
    private readonly string deviceId;
    private readonly List<(string Name, EventParam[] Values)> early = new();
    private readonly Lock gate = new();

    public AttributionSdk(IEventRecorder? recorder, string deviceId)
    {
        this.recorder = recorder;
        this.deviceId = deviceId;
    }

    public bool IsDebug { get; private set; }

    public bool IsInitialised { get; private set; }

    public bool IsStarted { get; private set; }

    public void SetIsDebug(bool debug) => IsDebug = debug;

    /// <summary>Takes the developer key (checked, never recorded or logged) and the app id.</summary>
    public void InitSdk(string devKey, string appId)
    {
        ArgumentException.ThrowIfNullOrEmpty(devKey);
        Span<EventParam> values = [new EventParam("app_id", appId ?? string.Empty)];
        recorder?.Record(EventSources.Attribution, "sdk_init", values);
        IsInitialised = true;
    }

    public void StartSdk()
    {
        if (!IsInitialised)
        {
            throw new InvalidOperationException("The attribution SDK is started before it was initialised.");
        }

        List<(string Name, EventParam[] Values)> held;
        lock (gate)
        {
            IsStarted = true;
            held = new List<(string, EventParam[])>(early);
            early.Clear();
        }

        recorder?.Record(EventSources.Attribution, "sdk_start", ReadOnlySpan<EventParam>.Empty);
        foreach ((string name, EventParam[] values) in held)
        {
            recorder?.Record(EventSources.Attribution, name, values);
        }
    }

    public string GetDeviceId() => deviceId;

    /// <summary>Records one event with its string values.</summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values)
    {
        var list = new EventParam[values.Count];
        int i = 0;
        foreach (KeyValuePair<string, string> pair in values)
        {
            list[i++] = new EventParam(pair.Key, pair.Value);
        }

        lock (gate)
        {
            if (!IsStarted)
            {
                early.Add((name, list));
                return;
            }
        }

        recorder?.Record(EventSources.Attribution, name, list);
    }
}
