/*
 * Checks which addresses may be opened in a browser and how they are handed over. The first class
 * tests parsing and the process start data without launching anything; the second swaps the static
 * launcher for stubs and reads the captured log.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class BrowserUrlTests
{
    /// <summary>
    /// Outer spaces and an upper-case scheme pass; other schemes, relative paths, empty text and
    /// null give false without throwing.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/terms", true)]
    [InlineData("http://example.com/a?b=c&d='e'", true)]
    [InlineData("  HTTPS://EXAMPLE.com  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_absolute_web_addresses_are_accepted(string? url, bool accepted) =>
        Assert.Equal(accepted, Browser.TryParseWebUrl(url, out _));

    [Fact]
    public void The_address_is_one_argument_of_the_opener_and_no_shell_is_involved()
    {
        // The address parses despite its blank and shell characters. AbsoluteUri escapes the
        // blank, so the opener gets a single argument through ArgumentList.
        Assert.True(Browser.TryParseWebUrl("https://example.com/x;rm -rf ~|$(id)`id`", out var uri));
        var info = Browser.StartInfoFor(uri);

        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { uri.AbsoluteUri }, info.ArgumentList);
        Assert.Empty(info.Arguments);
        Assert.DoesNotContain(" ", info.ArgumentList[0]);
    }
}

[Collection(PlatformGlobals.Name)]
public class BrowserLauncherTests
{
    [Fact]
    public void Refused_addresses_never_reach_the_launcher_and_launcher_failures_are_warnings()
    {
        var opened = new List<string>();
        // Records addresses in place of opening them, so a refused one must be absent from the
        // list.
        Browser.Launcher = uri => { opened.Add(uri.AbsoluteUri); return true; };
        try
        {
            using var log = PlatformLog.Capture();
            Assert.True(Browser.OpenUrl("https://example.com/privacy"));
            Assert.False(Browser.OpenUrl("file:///etc/passwd"));
            Assert.Equal(new[] { "https://example.com/privacy" }, opened);
            Assert.True(log.Contains(LogLevel.Warning, "refused"));

            // An exception in the launcher must turn into false plus a warning carrying its
            // message.
            Browser.Launcher = _ => throw new System.ComponentModel.Win32Exception("no xdg-open");
            Assert.False(Browser.OpenUrl("https://example.com"));
            Assert.True(log.Contains(LogLevel.Warning, "no xdg-open"));

            Browser.Launcher = Browser.LogOnly;
            Assert.True(Browser.OpenUrl("https://example.com/x"));
            Assert.True(log.Contains(LogLevel.Info, "https://example.com/x"));
        }
        finally
        {
            // The launcher is static, so the stub is dropped even when an assertion fails.
            Browser.Launcher = null!;
        }
    }
}
