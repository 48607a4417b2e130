/*
 * Checks that NumberTexts gives the same text as plain formatting on both sides of its cache's
 * edge, and that a cached number comes back as one shared string.
 */
using Zorvic.Pancake.Game;

namespace Zorvic.Pancake.Tests.Game;

public sealed class NumberTextsTests
{
    // Both sides of the cache's edge and numbers it never holds read as plain formatting would.
    [Theory]
    [InlineData(0, "+0", "0s")]
    [InlineData(5, "+5", "5s")]
    [InlineData(45, "+45", "45s")]
    [InlineData(99, "+99", "99s")]
    [InlineData(100, "+100", "100s")]
    [InlineData(12345, "+12345", "12345s")]
    [InlineData(-1, "+-1", "-1s")]
    public void Cached_and_uncached_numbers_read_the_same(int n, string plus, string seconds)
    {
        // The plus sign goes in front whatever the number's own sign, so -1 reads "+-1".
        Assert.Equal(plus, NumberTexts.Plus(n));
        Assert.Equal(seconds, NumberTexts.Seconds(n));
    }

    [Fact]
    public void A_cached_number_is_the_same_string_every_time()
    {
        // Assert.Same compares references, so equal text built anew would fail.
        Assert.Same(NumberTexts.Plus(3), NumberTexts.Plus(3));
        Assert.Same(NumberTexts.Seconds(44), NumberTexts.Seconds(44));
    }
}
