/*
 * Checks that MipChain.Allocate reports the right number of levels and that FillLevels averages
 * each level from the one above, reading the pixels straight from the image's native memory, which
 * is freed by hand.
 */
using Brickway.Desktop.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Brickway.Desktop.Tests;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(2048, 1024, 12)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1, 1)]
    public void The_levels_go_down_to_one_pixel_each_halved_and_at_least_one_pixel_a_side(int width, int height, int levels)
    {
        Image image = MipChain.Allocate(width, height, 1, PixelFormat.UncompressedGrayscale);
        Assert.Equal(levels, image.Mipmaps);
        UnloadImage(image);
    }

    [Fact]
    public unsafe void A_level_holds_the_rounded_mean_of_the_two_by_two_pixels_above_it_channel_by_channel()
    {
        // 4 x 2 pixels of two channels; then 2 x 1; then 1 x 1, whose one row is met twice.
        byte[] top =
        [
            0, 12, 255, 20, 10, 30, 20, 40,
            255, 50, 0, 60, 30, 70, 40, 80,
        ];
        Image image = MipChain.Allocate(4, 2, 2, PixelFormat.UncompressedGrayAlpha);
        try
        {
            top.CopyTo(new Span<byte>(image.Data, top.Length));
            MipChain.FillLevels(image, 2);
            byte[] below = new ReadOnlySpan<byte>((byte*)image.Data + top.Length, 6).ToArray();
            // First channel, left block: (0 + 255 + 255 + 0) / 4 = 127.5, rounded to 128. The last
            // level averages the rounded bytes: (128 + 25) / 2 = 76.5, giving 77.
            Assert.Equal(new byte[] { 128, 36, 25, 55, 77, 46 }, below);
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
