/*
 * Checks that the label gets a leading v and shows what follows the plus sign, cut to seven
 * characters, in brackets.
 */
using Zorvic.Pancake.Services;

namespace Zorvic.Pancake.Tests.Services;

public class GameVersionTests
{
    [Theory]
    [InlineData("1.0.0+3b55bcc5d66de26e35dd314db943fdc899acf0e6", "v1.0.0 (3b55bcc)")]
    [InlineData("1.0.0", "v1.0.0")]
    [InlineData("2.1.0-beta+abc", "v2.1.0-beta (abc)")]
    public void The_corner_label_keeps_the_version_and_the_commit_short(string full, string label)
        => Assert.Equal(label, GameVersion.LabelOf(full));
}
