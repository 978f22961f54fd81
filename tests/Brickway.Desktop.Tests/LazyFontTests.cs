/*
 * Prepares the same font twice, with Latin and Greek as separate sets and as one joined set, and
 * checks that Ω gets the same advance either way and that a letter in neither set is refused.
 */
using Brickway.Desktop.Text;

namespace Brickway.Desktop.Tests;

public sealed class LazyFontTests
{
    private static readonly string Fallback = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "assets", "fonts", "DejaVuSans-Bold.ttf"));

    [Fact]
    public void A_script_is_measured_when_first_asked_for_as_it_would_be_with_the_others()
    {
        // Α to Ω spans 25 code points; 0x3A2 is unassigned in Unicode, which leaves 24 letters.
        int[] greek = Enumerable.Range(0x391, 0x3A9 - 0x391 + 1).Where(cp => cp != 0x3A2).ToArray();
        int[] latin = Enumerable.Range(0x41, 26).ToArray();
        using LazyFont lazy = LazyFont.Prepare(Fallback, 72, [latin, greek]);
        using LazyFont together = LazyFont.Prepare(Fallback, 72, [[.. latin, .. greek]]);
        Assert.Null(lazy.Problem);

        Assert.True(lazy.Has('Ω'));
        Assert.False(lazy.Has('Ж'));
        Assert.True(lazy.TryAdvance('Ω', out float omega));
        Assert.True(together.TryAdvance('Ω', out float omegaTogether));
        Assert.Equal(omegaTogether, omega);
        Assert.InRange(omega, 0.3f, 1.2f);
        Assert.False(lazy.TryAdvance('Ж', out _));
    }
}
