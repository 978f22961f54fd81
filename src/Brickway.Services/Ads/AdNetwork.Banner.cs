/*
 * Runs the banner side of the ad network, with one strip at a time. CreateBanner builds it hidden
 * and starts LoadBanner, whose failed answers schedule another try; ShowBanner and HideBanner
 * switch the node and the interface's bottom inset together. A show that comes before creation
 * waits in showBeforeCreate. Actions are recorded at once, while listener events are queued with
 * Post and run in a later step of Pump.
 */
using Brickway.Engine.Rendering;
using Brickway.Services.Events;

namespace Brickway.Services.Ads;

public sealed partial class AdNetwork
{
    private string? bannerUnit;
    private string? showBeforeCreate;
    private Color bannerBackground = Color.Black;

    /// <summary>Whether the banner strip is on screen (and the interface above it).</summary>
    public bool IsBannerShowing => BannerViewOnScreen is { } view && view.Node.ActiveSelf;

    /// <summary>Creates the banner unit's strip (hidden) and starts loading its ad; a failed load is tried again later.</summary>
    public void CreateBanner(string unitId, BannerPosition position)
    {
        Record("banner_create", [new EventParam("unit", unitId), new EventParam("position", position.ToString())]);
        if (!Options.Units.TryGetValue(unitId, out AdFormat format) || format != AdFormat.Banner)
        {
            runtime.Log.Error($"The ad network knows no banner unit '{unitId}'; no banner is created.");
            Post(() => Banner.LoadFailed(unitId, new AdError(AdErrorCode.InvalidAdUnitId, "Unknown banner unit.")));
            return;
        }

        // A second call keeps the existing strip with its first unit and position, even when it
        // names another banner unit.
        if (BannerViewOnScreen is not null)
        {
            return;
        }

        bannerUnit = unitId;
        BannerViewOnScreen = BannerView.Create(this, EnsureHome(), unitId, position, bannerBackground);
        LoadBanner();
        if (showBeforeCreate == unitId)
        {
            // Asked to show while the SDK was still starting: it shows as soon as it exists.
            ShowBanner(unitId);
        }
    }

    public void SetBannerBackgroundColor(string unitId, Color color)
    {
        // Stored whichever unit is named, so a colour set before CreateBanner is used when the
        // view is built.
        bannerBackground = color;
        if (unitId == bannerUnit)
        {
            BannerViewOnScreen?.SetBackground(color);
        }
    }

    public void ShowBanner(string unitId)
    {
        Record("banner_show", [new EventParam("unit", unitId)]);
        // Only a known banner unit is remembered, and only while no strip has been created.
        if (bannerUnit is null && Options.Units.TryGetValue(unitId, out AdFormat format) && format == AdFormat.Banner)
        {
            showBeforeCreate = unitId;
        }

        if (unitId == bannerUnit && BannerViewOnScreen is BannerView view)
        {
            bool wasShowing = view.Node.ActiveSelf;
            view.Node.SetActive(true);
            // The inset applies as soon as the strip is on, filled or not.
            runtime.Interface.BottomInset = Options.BannerHeight;
            // Displayed is raised here only when a filled strip goes from hidden to shown. A strip
            // shown while still empty gets it from LoadBanner's answer instead, and a repeated
            // show raises nothing.
            if (!wasShowing && view.IsFilled)
            {
                var info = new AdInfo(unitId, AdFormat.Banner, string.Empty, NetworkName);
                Record("displayed", [new EventParam("unit", unitId), new EventParam("placement", string.Empty)]);
                Post(() => Banner.Displayed(unitId, info));
            }
        }
    }

    public void HideBanner(string unitId)
    {
        Record("banner_hide", [new EventParam("unit", unitId)]);
        // Cleared whichever unit is named, so a hide before creation cancels the waiting show.
        showBeforeCreate = null;
        if (unitId == bannerUnit && BannerViewOnScreen is BannerView view)
        {
            view.Node.SetActive(false);
            runtime.Interface.BottomInset = 0f;
        }
    }

    /// <summary>The medium rectangle is not offered by this network: creating one is refused with a log line.</summary>
    public void CreateMRec(string unitId, BannerPosition position)
    {
        Record("mrec_create", [new EventParam("unit", unitId), new EventParam("position", position.ToString())]);
        // Only the log tells of the refusal; no LoadFailed event is posted.
        runtime.Log.Error($"The ad network serves no medium rectangle for unit '{unitId}'.");
    }

    public void ShowMRec(string unitId) => Record("mrec_show", [new EventParam("unit", unitId)]);

    public void HideMRec(string unitId) => Record("mrec_hide", [new EventParam("unit", unitId)]);

    internal void BannerClicked(string unitId)
    {
        var info = new AdInfo(unitId, AdFormat.Banner, string.Empty, NetworkName);
        Record("clicked", [new EventParam("unit", unitId), new EventParam("placement", string.Empty)]);
        Post(() => Banner.Clicked(unitId, info));
    }

    private void LoadBanner()
    {
        if (bannerUnit is not string unitId)
        {
            return;
        }

        // Timers count unscaled time, so a load goes on while a full-screen ad holds the time
        // scale at 0.
        double latency = NextLatency();
        Record("load", [new EventParam("unit", unitId)]);
        After(latency, () =>
        {
            // Decided when the network answers, as for full-screen units.
            bool fills = random.NextDouble() < FillRateOf(unitId);
            // The first cause that holds wins. At a fill rate of 0.9, a draw of 0.93 gives NoFill,
            // but only when the SDK has started and the network is reachable.
            AdErrorCode? failure = !IsInitialized ? AdErrorCode.SdkNotInitialized
                : !network.IsReachable ? AdErrorCode.NoNetwork
                : !fills ? AdErrorCode.NoFill
                : null;
            var info = new AdInfo(unitId, AdFormat.Banner, string.Empty, NetworkName);
            if (failure is AdErrorCode code)
            {
                Record("load_failed", [new EventParam("unit", unitId), new EventParam("code", (long)code), new EventParam("latency_ms", (long)(latency * 1000))]);
                Post(() => Banner.LoadFailed(unitId, new AdError(code, code.ToString())));
                // The retry draws a fresh latency. With the default options the next answer comes
                // at least 15.5 seconds after this failure: 15 of waiting and 0.5 or more of
                // loading.
                After(Options.BannerRetry, LoadBanner);
                return;
            }

            Record("loaded", [new EventParam("unit", unitId), new EventParam("latency_ms", (long)(latency * 1000))]);
            BannerViewOnScreen?.Fill(Creative);
            Post(() => Banner.Loaded(unitId, info));
            // Queued after Loaded, so listeners get the two in that order. A hidden strip gets its
            // Displayed from ShowBanner later.
            if (IsBannerShowing)
            {
                Record("displayed", [new EventParam("unit", unitId), new EventParam("placement", string.Empty)]);
                Post(() => Banner.Displayed(unitId, info));
            }
        });
    }
}
