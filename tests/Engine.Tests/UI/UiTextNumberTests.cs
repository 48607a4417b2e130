/*
 * Checks that a UiText holds either a string or a number set through SetNumber, with the later of
 * the two winning, and that Content and Text agree on what is shown.
 */
using Zorvic.Engine.UI;

namespace Zorvic.Engine.Tests.UI;

public sealed class UiTextNumberTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234, "1234")]
    [InlineData(-7, "-7")]
    [InlineData(int.MinValue, "-2147483648")]
    public void A_number_shows_and_reads_as_its_invariant_digits(int value, string expected)
    {
        // Starting from a longer text shows that none of its characters survive behind the shorter
        // number.
        var text = new UiText { Text = "long text before" };
        text.SetNumber(value);
        Assert.Equal(expected, text.Content.ToString());
        Assert.Equal(expected, text.Text);
        // Read twice, the same string: a mirror comparing by reference sees no change.
        Assert.Same(text.Text, text.Text);
    }

    [Fact]
    public void Text_set_after_a_number_replaces_it_and_a_later_number_replaces_the_text()
    {
        var text = new UiText();
        text.SetNumber(42);
        text.Text = "Retry?";
        Assert.Equal("Retry?", text.Content.ToString());
        text.SetNumber(9);
        Assert.Equal("9", text.Content.ToString());
        Assert.Equal("9", text.Text);
        // Null is accepted and reads back as the empty string, and it also clears the number set
        // just before.
        text.Text = null!;
        Assert.Equal("", text.Text);
    }
}
