using Zorvic.App;
using Zorvic.Engine.Services;

namespace Zorvic.EndToEnd.Tests;

/// <summary>Opening links on the desktop: what counts as a link, and that it reaches the opener as one argument.</summary>
public sealed class DesktopPlatformTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("desktop-platform-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Schemes other than https pass too, as the market and mailto cases show. A valid link is
    /// refused when it follows other text or has a line break after it.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.test/store?id=com.zorvic.pancake", true)]
    [InlineData("market://details?id=com.zorvic.pancake", true)]
    [InlineData("mailto:chef@example.test", true)]
    [InlineData("--help", false)]
    [InlineData("-x https://example.test", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("no link at all", false)]
    [InlineData("", false)]
    [InlineData("https://example.test/\nsecond line", false)]
    public void Only_absolute_non_file_links_are_handed_on(string url, bool openable) =>
        Assert.Equal(openable, DesktopPlatform.IsOpenableLink(url));

    [Fact]
    public void The_link_reaches_the_opener_as_a_single_argument_and_exit_0_means_opened()
    {
        string record = Path.Combine(dir, "args.txt");
        string opener = FakeOpener("opener-ok", record, exitCode: 0);
        var platform = new DesktopPlatform(new CapturingLog(), name => name == "xdg-open" ? opener : null);
        // The characters &, $( ) and ; mean something to a shell, so the link arrives unchanged
        // only if no shell interprets it on the way.
        const string url = "https://example.test/a?b=1&c=$(touch pwned);d";

        Assert.True(Eventually(() => platform.OpenLink(url)));

        string[] lines = File.ReadAllLines(record);
        // The script writes its argument count first and its first argument second, so "1" shows
        // the link was not split.
        Assert.Equal(["1", url], lines);
        Assert.False(File.Exists(Path.Combine(dir, "pwned")));
    }

    [Fact]
    public void No_opener_or_an_opener_without_a_handler_reports_false_with_a_log_line()
    {
        var log = new CapturingLog();
        var missing = new DesktopPlatform(log, _ => null);
        Assert.False(missing.OpenLink("https://example.test/"));

        string refusing = FakeOpener("opener-none", Path.Combine(dir, "unused.txt"), exitCode: 3);
        var noHandler = new DesktopPlatform(log, name => name == "xdg-open" ? refusing : null);
        Assert.False(noHandler.OpenLink("market://details?id=com.zorvic.pancake"));

        // Both platforms share this log, so two entries mean one for each failed call.
        Assert.Equal(2, log.Entries.Count);
    }

    [Fact]
    public void Clipboard_text_goes_through_the_tools_stdin_and_the_next_tool_is_tried_when_one_fails()
    {
        string record = Path.Combine(dir, "clip.txt");
        // This tool always fails, so the text can only arrive if copying moves on to xsel.
        string broken = Script("xclip", "#!/bin/sh\nexit 1\n");
        // The arguments go to a separate .args file, one per line, which leaves the main record
        // holding exactly what came through stdin.
        string working = Script("xsel", $"#!/bin/sh\nprintf '%s\\n' \"$@\" > '{record}.args'\ncat > '{record}'\n");
        var platform = new DesktopPlatform(new CapturingLog(),
            name => name switch { "xclip" => broken, "xsel" => working, _ => null },
            variable => variable == "DISPLAY" ? ":0" : null);
        const string text = "Room code: 4 8 1 5; $(rm -rf ~)\nsecond line";

        Assert.True(Eventually(() => platform.CopyToClipboard(text)));

        Assert.Equal(text, File.ReadAllText(record));
        Assert.Equal(["--clipboard", "--input"], File.ReadAllLines(record + ".args"));
    }

    [Fact]
    public void The_window_clipboard_comes_first_and_the_tools_only_when_it_refuses()
    {
        string record = Path.Combine(dir, "clip-window.txt");
        string tool = Script("xclip", $"#!/bin/sh\ncat > '{record}'\n");
        var taken = new List<string>();
        var platform = new DesktopPlatform(new CapturingLog(), name => name == "xclip" ? tool : null, variable => variable == "DISPLAY" ? ":0" : null)
        {
            WindowClipboard = text =>
            {
                taken.Add(text);
                return true;
            },
        };
        // No script should start here, so the call needs no retries.
        Assert.True(platform.CopyToClipboard("first"));
        Assert.Equal(["first"], taken);
        // The script would have created this file, so its absence shows that the tool did not run.
        Assert.False(File.Exists(record));

        platform.WindowClipboard = _ => false;
        Assert.True(Eventually(() => platform.CopyToClipboard("second")));
        Assert.Equal("second", File.ReadAllText(record));
    }

    [Fact]
    public void Without_a_desktop_or_a_clipboard_tool_copying_reports_false()
    {
        // Any tool is found here but no environment variable is set; the next case is the reverse,
        // with DISPLAY set and no tool. Each condition alone must prevent copying.
        var noDesktop = new DesktopPlatform(new CapturingLog(), _ => "/bin/true", _ => null);
        Assert.False(noDesktop.CopyToClipboard("text"));
        var noTools = new DesktopPlatform(new CapturingLog(), _ => null, variable => variable == "DISPLAY" ? ":0" : null);
        Assert.False(noTools.CopyToClipboard("text"));
    }

    /// <summary>A script written a moment ago may still be open for writing in a child that another
    /// test's thread is forking, and starting it then fails as "text file busy": a few tries, so what
    /// fails is the code and not that race.</summary>
    private static bool Eventually(Func<bool> attempt)
    {
        // Up to five attempts with 50 ms after each failure, so a lasting failure takes at least
        // 250 ms to return false. The whole action is repeated, which works because the scripts
        // overwrite their records instead of appending.
        for (var i = 0; i < 5; i++)
        {
            if (attempt()) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    private string Script(string name, string content)
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, content);
        // The script is started directly as a program, which on Unix needs the execute permission
        // that WriteAllText does not give.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// Quoting "$1" keeps the argument whole in the record, and the script ends with the given exit
    /// code whatever it was passed.
    /// </summary>
    private string FakeOpener(string name, string record, int exitCode) =>
        Script(name, $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$1\" > '{record}'\nexit {exitCode}\n");
}
