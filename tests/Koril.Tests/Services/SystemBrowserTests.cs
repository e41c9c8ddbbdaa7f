/*
 * Checks which addresses may be opened in a browser and how they are passed to each platform's
 * opener. The Browser helper gives SystemBrowser a start function that records the
 * ProcessStartInfo, so what would have been launched can be inspected without launching it. The
 * kind of opener is passed in, so all three platforms are covered on any machine.
 */
using System.ComponentModel;
using System.Diagnostics;
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;

namespace Koril.Tests.Services;

public sealed class SystemBrowserTests
{
    private readonly Log log = Log.InMemory();
    private readonly List<ProcessStartInfo> started = [];

    /// <summary>
    /// Returning true reports a successful start, so Open returns false in these tests only when it
    /// refuses the address.
    /// </summary>
    private SystemBrowser Browser(SystemBrowser.OpenerKind opener = SystemBrowser.OpenerKind.XdgOpen) =>
        new(log, info =>
        {
            started.Add(info);
            return true;
        }, opener);

    /// <summary>
    /// Being absolute is not enough: .NET on Unix parses "/etc/passwd" as an absolute file address,
    /// so the scheme has to be checked too. Schemes compare without regard to case, and a user name
    /// or a port does not rule an address out.
    /// </summary>
    [Theory]
    [InlineData("https://example.com", true)]
    [InlineData("http://example.com/path?q=1#top", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("https://user@example.com:8443/a", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:\\Windows\\System32\\calc.exe", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("example.com", false)]
    [InlineData("//example.com/path", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void Only_absolute_http_and_https_addresses_are_web_addresses(string? url, bool accepted)
    {
        Assert.Equal(accepted, SystemBrowser.TryGetWebAddress(url, out Uri? address));
        Assert.Equal(accepted, address is not null);
    }

    /// <summary>
    /// The last row would reach a command-line opener as an option instead of an address.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    public void A_refused_address_starts_nothing_and_is_logged(string url)
    {
        Assert.False(Browser().Open(url));

        Assert.Empty(started);
        Assert.Contains("refused", Assert.Single(log.Lines));
    }

    /// <summary>
    /// The space, pipe, backtick and double quote come out escaped as %20, %7C, %60 and %22. The
    /// dollar sign, brackets, semicolon and ampersand stay as they are, which is fine only because
    /// no shell parses the argument.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/a?b=1&c=2", "https://example.com/a?b=1&c=2")]
    [InlineData("https://example.com/$(reboot);rm -rf ~|x`y`", "https://example.com/$(reboot);rm%20-rf%20~%7Cx%60y%60")]
    [InlineData("https://example.com/a b\"c'd", "https://example.com/a%20b%22c'd")]
    public void On_linux_the_address_goes_to_xdg_open_as_one_argument_without_a_shell(string url, string argument)
    {
        Assert.True(Browser().Open(url));

        ProcessStartInfo info = Assert.Single(started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([argument], info.ArgumentList);
        // ProcessStartInfo takes either this string or the list; Process.Start throws when both
        // are filled.
        Assert.Empty(info.Arguments);
    }

    [Fact]
    public void On_macos_the_opener_is_open_with_the_address_as_one_argument()
    {
        Assert.True(Browser(SystemBrowser.OpenerKind.MacOpen).Open("https://example.com/x y"));

        ProcessStartInfo info = Assert.Single(started);
        Assert.Equal("open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(["https://example.com/x%20y"], info.ArgumentList);
    }

    [Fact]
    public void On_windows_the_checked_address_goes_to_the_url_handler()
    {
        Assert.True(Browser(SystemBrowser.OpenerKind.WindowsShell).Open("https://example.com/x"));

        ProcessStartInfo info = Assert.Single(started);
        // The address stands in the place of the program, and the shell finds the handler for its
        // scheme; without UseShellExecute Windows would look for an executable of that name.
        Assert.Equal("https://example.com/x", info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
    }

    [Fact]
    public void An_opener_that_cannot_start_is_logged_and_reported_as_failure()
    {
        // Process.Start throws this type when the program is missing. Open has to turn it into
        // false, so that a desktop without an opener does not bring the game down.
        var browser = new SystemBrowser(log, _ => throw new Win32Exception(2, "No such file or directory"), SystemBrowser.OpenerKind.XdgOpen);

        Assert.False(browser.Open("https://example.com"));
        Assert.Contains("No such file or directory", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("file:///etc/passwd", false)]
    public void The_logging_browser_refuses_what_the_system_browser_refuses(string url, bool opened)
    {
        // Sharing the refusal rule means that an address which works with the logging browser is
        // not first refused on a player's desktop.
        Assert.Equal(opened, new LoggingBrowser(log).Open(url));
        Assert.Contains(opened ? "would open " + url : "refused", Assert.Single(log.Lines));
    }
}
