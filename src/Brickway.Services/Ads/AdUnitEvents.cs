/*
 * Holds the callbacks for one ad format and lets code inside the assembly raise them. Each
 * internal method forwards its arguments to the matching public event, synchronously on the
 * calling thread, and does nothing when that event has no subscribers. The unit id comes first in
 * every event, so one handler can tell several units apart.
 */
namespace Brickway.Services.Ads;

/// <summary>The events of one ad format; the network raises them on the main loop, during its pump.</summary>
public sealed class AdUnitEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;

    /// <summary>
    /// Carries no AdInfo, unlike the other events here; a handler has only the unit id and the
    /// error.
    /// </summary>
    public event Action<string, AdError>? OnAdLoadFailedEvent;

    public event Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;

    public event Action<string, AdInfo>? OnAdDisplayedEvent;

    public event Action<string, AdInfo>? OnAdClickedEvent;

    public event Action<string, AdInfo>? OnAdHiddenEvent;

    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    internal void Loaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);

    internal void LoadFailed(string unit, AdError error) => OnAdLoadFailedEvent?.Invoke(unit, error);

    internal void DisplayFailed(string unit, AdError error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);

    internal void Displayed(string unit, AdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);

    internal void Clicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);

    internal void Hidden(string unit, AdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);

    internal void Rewarded(string unit, AdReward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, reward, info);
}
