/*
 * Selects the window edge, bottom or top, that BannerView.Create anchors to.
 */
namespace Brickway.Services.Ads;

public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}
