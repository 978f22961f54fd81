using Brickway.Desktop.Rendering.Interface;

namespace Brickway.Desktop.Tests;

public class ShadowTests
{
    /// <summary>One channel blended as the window blends: source over destination by the source's alpha, to a byte.</summary>
    private static byte Over(byte destination, byte source, byte alpha) =>
        (byte)MathF.Round((source * (alpha / 255f)) + (destination * (1f - (alpha / 255f))));

    [Theory]
    [InlineData(40)]
    [InlineData(90)]
    [InlineData(160)]
    [InlineData(255)]
    public void Each_band_drawn_once_shows_what_the_layers_over_it_blended_to(byte alpha)
    {
        Span<byte> band = stackalloc byte[ShapeDrawer.ShadowLayers];
        ShapeDrawer.ShadowBandAlphas(alpha, band);
        foreach (byte background in new byte[] { 0, 128, 255 })
        {
            const byte shadow = 20;
            for (int k = 0; k < ShapeDrawer.ShadowLayers; k++)
            {
                // The layers drawn one over the other, largest first: a pixel in band k is under layers k to the last.
                byte layered = background;
                for (int i = ShapeDrawer.ShadowLayers - 1; i >= k; i--)
                {
                    layered = Over(layered, shadow, ShapeDrawer.ShadowLayerAlpha(alpha, i));
                }

                byte once = Over(background, shadow, band[k]);
                Assert.True(Math.Abs(layered - once) <= 2, $"alpha {alpha}, background {background}, band {k}: {layered} layered, {once} once");
            }
        }

        // Darkest at the middle, fading outwards.
        for (int k = 1; k < ShapeDrawer.ShadowLayers; k++)
        {
            Assert.True(band[k] < band[k - 1]);
        }
    }
    [Theory]
    [InlineData(40)]
    [InlineData(90)]
    [InlineData(160)]
    [InlineData(255)]
    public void The_graded_strips_give_each_bands_middle_the_step_it_replaces(byte alpha)
    {
        Span<byte> band = stackalloc byte[ShapeDrawer.ShadowLayers];
        ShapeDrawer.ShadowBandAlphas(alpha, band);
        (float edge, float middle, float rim) = ShapeDrawer.ShadowGrades(band);

        // A band's middle lies a quarter or three quarters of the way along its strip.
        float[] atMiddles = [Lerp(edge, middle, 0.25f), Lerp(edge, middle, 0.75f), Lerp(middle, rim, 0.25f), Lerp(middle, rim, 0.75f)];
        for (int k = 1; k < ShapeDrawer.ShadowLayers; k++)
        {
            Assert.True(Math.Abs(atMiddles[k - 1] - band[k]) <= 3f, $"alpha {alpha}, band {k}: {atMiddles[k - 1]:0.0} graded, {band[k]} stepped");
        }

        Assert.True(edge <= band[0] && rim >= 0f);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
