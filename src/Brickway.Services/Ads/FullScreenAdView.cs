using System.Globalization;
using System.Numerics;
using Brickway.Engine.SceneGraph;
using Brickway.Engine.UI;

namespace Brickway.Services.Ads;

/// <summary>
/// A full-screen ad on screen: the house ad over a dark backdrop that takes every press, the placement's name in the
/// top-left corner and a countdown ring in the top-right one. A rewarded video plays for its length, grants the
/// reward when the ring runs out and then offers its close button; from <see cref="AdNetworkOptions.CloseAfter"/> on
/// it may be skipped, for no reward, which it says before it goes. An interstitial offers its close button once the
/// ring has run out. The close (or skip) button is the panel's primary and cancel button, so Enter, Esc and the
/// gamepad do what a click does, and nothing before it shows. A click on the ad itself is reported and opens nothing.
/// </summary>
public sealed class FullScreenAdView : Component
{
    private const float SkipNoticeTime = 1.2f;

    private AdNetwork network = null!;
    private FocusScope scope = null!;
    private UIImage ring = null!;
    private UIText seconds = null!;
    private UIText notice = null!;
    private Button close = null!;
    private Button skip = null!;
    private float ringTime;
    private float leaving = -1f;
    private int shownSecond = -1;

    public AdInfo Info { get; private set; } = null!;

    /// <summary>Seconds of real time the ad has been up.</summary>
    public float Elapsed { get; private set; }

    public bool IsRewarded => Info.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    public bool RewardGranted { get; private set; }

    /// <summary>The close button is on screen (for a rewarded video: the reward has been granted).</summary>
    public bool CanClose => close.Node.ActiveSelf;

    /// <summary>The skip button is on screen.</summary>
    public bool CanSkip => skip.Node.ActiveSelf;

    /// <summary>The ad is saying goodbye (skipped, no reward) and takes no more input.</summary>
    public bool IsLeaving => leaving >= 0f;

    /// <summary>The line at the bottom: what the player waits for, or what happened.</summary>
    public string Notice => notice.Text;

    internal static FullScreenAdView Open(AdNetwork network, SceneNode home, AdInfo info)
    {
        Canvas canvas = AdLook.Canvas(home, "FullScreenAd", AdNetwork.FullScreenSortOrder);
        SceneNode root = canvas.Node;
        FullScreenAdView view = root.AddComponent<FullScreenAdView>();
        view.Build(network, info);
        return view;
    }

    /// <summary>Presses the ad itself, as a click on it would.</summary>
    public void ClickAd() => network.Clicked(Info);

    /// <summary>Presses the close button, as a player does once it shows; false while it does not.</summary>
    public bool PressClose()
    {
        if (!CanClose)
        {
            return false;
        }

        close.Submit();
        return true;
    }

    protected override void Update()
    {
        float dt = Runtime.Time.UnscaledDeltaTime;
        if (IsLeaving)
        {
            leaving += dt;
            if (leaving >= SkipNoticeTime)
            {
                Finish(completed: false);
            }

            return;
        }

        Elapsed += dt;
        Refresh();
    }

    /// <summary>The ring, the buttons and the notice as of <see cref="Elapsed"/>; the reward when the video has played.</summary>
    private void Refresh()
    {
        float left = MathF.Max(0f, ringTime - Elapsed);
        ring.FillAmount = ringTime > 0f ? left / ringTime : 0f;

        // The texts change once a second, not every frame.
        int whole = (int)MathF.Ceiling(left);
        bool newSecond = whole != shownSecond;
        shownSecond = whole;
        if (newSecond)
        {
            seconds.Text = whole.ToString(CultureInfo.InvariantCulture);
        }

        if (IsRewarded)
        {
            if (!RewardGranted && Elapsed >= network.Options.RewardedLength)
            {
                RewardGranted = true;
                network.RewardEarned(Info);
                notice.Text = "Reward granted!";
                ShowClose();
            }
            else if (!RewardGranted)
            {
                bool skippable = Elapsed >= network.Options.CloseAfter;
                if (skippable && !skip.Node.ActiveSelf)
                {
                    // Esc (or the pad's east button) skips; Enter never gives a reward up, it waits for the close.
                    skip.Node.SetActive(true);
                    scope.Primary = null;
                    scope.Cancel = skip;
                }

                if (newSecond)
                {
                    notice.Text = "Reward in " + seconds.Text + " s";
                }
            }
        }
        else if (!CanClose && Elapsed >= network.Options.CloseAfter)
        {
            notice.Text = string.Empty;
            ShowClose();
        }
    }

    private void Build(AdNetwork owner, AdInfo info)
    {
        network = owner;
        Info = info;
        ringTime = IsRewarded ? owner.Options.RewardedLength : owner.Options.CloseAfter;
        SceneNode root = Node;
        scope = root.AddComponent<FocusScope>();

        UIElements.Image(root, "Backdrop", AdLook.Backdrop).Node.GetComponent<RectTransform>()!.Stretch();

        // The ad itself: pressing it is a click, reported to the network; it opens nothing.
        UIImage face = UIElements.Image(root, "Creative", Engine.Rendering.Color.Clear);
        face.Node.GetComponent<RectTransform>()!.Stretch();
        Button faceButton = face.Node.AddComponent<Button>();
        faceButton.PressScale = 1f;
        faceButton.OnClick.AddListener(ClickAd);
        if (network.Creative is IAdCreative creative)
        {
            creative.Build(face.Node, info.Format);
        }
        else
        {
            PlainCreative(face.Node);
        }

        UIText tag = UIElements.Text(root, "Placement", "Ad · " + (info.Placement.Length > 0 ? info.Placement : "(no placement)"), 40f, AdLook.ChromeDim);
        tag.Overflow = TextOverflow.Ellipsis;
        tag.Align = TextAlign.Left;
        AdLook.Pin(tag, new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(620f, 60f));

        UIImage track = UIElements.Image(root, "RingTrack", AdLook.Button, ImageShape.Circle);
        track.RaycastTarget = false;
        AdLook.Pin(track, new Vector2(1f, 0f), new Vector2(-40f, 30f), new Vector2(140f, 140f));
        ring = UIElements.Image(track.Node, "Ring", AdLook.Chrome, ImageShape.Ring);
        ring.RingThickness = 12f;
        ring.FillMethod = FillMethod.Radial;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillClockwise = false;
        ring.RaycastTarget = false;
        ring.Node.GetComponent<RectTransform>()!.Stretch(8f);
        seconds = UIElements.Text(track.Node, "Seconds", "5", 56f, AdLook.Chrome);
        seconds.Node.GetComponent<RectTransform>()!.Stretch();
        seconds.Align = TextAlign.Center;
        seconds.VerticalAlign = VerticalAlign.Middle;

        close = AdLook.CaptionButton(root, "Close", "×", ImageShape.Circle, 84f);
        AdLook.Pin(close, new Vector2(1f, 0f), new Vector2(-40f, 30f), new Vector2(140f, 140f));
        close.OnClick.AddListener(() => Finish(completed: true));
        close.Node.SetActive(false);

        skip = AdLook.CaptionButton(root, "Skip", "Skip", ImageShape.RoundedRectangle, 46f);
        AdLook.Pin(skip, new Vector2(1f, 0f), new Vector2(-210f, 50f), new Vector2(200f, 100f));
        skip.OnClick.AddListener(Skip);
        skip.Node.SetActive(false);

        notice = UIElements.Text(root, "Notice", IsRewarded ? "Reward in 5 s" : string.Empty, 52f, AdLook.Chrome);
        notice.Align = TextAlign.Center;
        notice.VerticalAlign = VerticalAlign.Middle;
        UIImage plate = UIElements.Image(root, "NoticePlate", AdLook.Button, ImageShape.RoundedRectangle);
        plate.RaycastTarget = false;
        AdLook.Pin(plate, new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(760f, 100f));
        notice.Node.SetParent(plate.Node);
        notice.Node.GetComponent<RectTransform>()!.Stretch();
        plate.Node.SetActive(IsRewarded);
        Refresh();
    }

    private void ShowClose()
    {
        ring.Node.Parent!.SetActive(false);
        skip.Node.SetActive(false);
        close.Node.SetActive(true);
        scope.Primary = close;
        scope.Cancel = close;
        notice.Node.Parent!.SetActive(notice.Text.Length > 0);
    }

    private void Skip()
    {
        if (IsLeaving || RewardGranted)
        {
            return;
        }

        leaving = 0f;
        skip.Node.SetActive(false);
        scope.Primary = null;
        scope.Cancel = null;
        notice.Text = "Skipped: no reward";
        notice.Node.Parent!.SetActive(true);
    }

    private void Finish(bool completed)
    {
        if (IsDestroyed)
        {
            return;
        }

        network.Closed(this, completed);
        Runtime.Destroy(Node);
    }

    private static void PlainCreative(SceneNode area)
    {
        UIText title = UIElements.Text(area, "Title", "BRICKWAY", 150f, AdLook.Chrome);
        title.Align = TextAlign.Center;
        title.Node.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(1000f, 200f));
    }
}
