using Brickway.Services.Events;

namespace Brickway.Services.Social;

/// <summary>The social-network stand-in: initialisation and app activations, recorded in the event queue.</summary>
public sealed class SocialSdk(IEventRecorder? recorder)
{
    public bool IsInitialized { get; private set; }

    /// <summary>Initialises the SDK and calls <paramref name="onInitComplete"/> (at once: nothing to fetch on a desktop).</summary>
    public void Init(Action? onInitComplete)
    {
        IsInitialized = true;
        recorder?.Record(EventSources.Social, "init", ReadOnlySpan<EventParam>.Empty);
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        recorder?.Record(EventSources.Social, "activate_app", ReadOnlySpan<EventParam>.Empty);
    }
}
