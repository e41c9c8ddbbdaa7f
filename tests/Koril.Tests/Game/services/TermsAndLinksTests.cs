/*
 * Checks the terms notice and the openers that hand links and folders to the desktop. Acceptance
 * is kept in the Terms pref, where 1 means accepted, and the notice acts on it when a frame runs.
 * Both openers take a callback in place of starting a process, so the tests record each
 * ProcessStartInfo and launch nothing. A refused input must leave that list empty and log one
 * refusal.
 */
using System.Diagnostics;
using Koril.Game.Services;
using Koril.Platform;
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;
using Koril.Tests.Harness;

namespace Koril.Tests.Game.Services;

[Collection(GameCollection.Name)]
public sealed class TermsAndLinksTests
{
    [Fact]
    public void Without_Terms_the_notice_stays_after_accepting_it_goes_at_the_next_frame_and_never_comes_back()
    {
        using var world = Worlds.New();
        var notice = world.Create("Terms Notice");
        var terms = notice.Add(new CheckAgreedTerms());
        world.Run(3);
        Assert.False(notice.IsDestroyed);
        Assert.False(world.Prefs.HasKey("Terms"));

        terms.ReadTerms();
        Assert.Equal(1, world.Prefs.GetInt("Terms"));
        world.Run(1);
        Assert.True(notice.IsDestroyed);

        // A second notice in the same world finds the stored 1 and goes in its first frame, with
        // no new call to ReadTerms.
        var again = world.Create("Terms Notice");
        again.Add(new CheckAgreedTerms());
        world.Run(1);
        Assert.True(again.IsDestroyed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Terms_other_than_1_count_as_not_accepted(int stored)
    {
        using var world = Worlds.New();
        world.Prefs.SetInt("Terms", stored);
        var notice = world.Create("Terms Notice");
        notice.Add(new CheckAgreedTerms());
        world.Run(2);

        Assert.False(notice.IsDestroyed);
    }

    [Theory]
    [InlineData("https://koril.example.com/terms", true)]
    [InlineData("http://example.com/a b?x=1;rm -rf ~", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com/terms", false)]
    [InlineData("", false)]
    public void A_link_opens_only_web_addresses_each_as_one_argument_without_a_shell(string url, bool opened)
    {
        var log = Log.InMemory();
        var started = new List<ProcessStartInfo>();
        var browser = new SystemBrowser(log, info =>
        {
            started.Add(info);
            return true;
        }, SystemBrowser.OpenerKind.XdgOpen);
        // The kind of opener is fixed above, so the expected program name doesn't depend on the
        // machine running the test.
        using var world = new World(new WorldOptions { Log = log, Services = GameServicesSet.Offline(log) with { Browser = browser } });
        var link = world.Create("Link").Add(new UrlLink());

        link.GetURL(url);

        if (!opened)
        {
            Assert.Empty(started);
            Assert.Equal(1, log.Count("refused"));
            return;
        }

        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal("xdg-open", info.FileName);
        // The argument is the parsed address, not the raw text: the space in "a b" is escaped to
        // "a%20b", and the semicolon stays inside the one argument.
        Assert.Equal([new Uri(url).AbsoluteUri], info.ArgumentList);
    }

    [Theory]
    [InlineData("relative/folder")]
    [InlineData("/no/such/folder")]
    [InlineData("")]
    public void The_folder_opener_refuses_anything_but_an_existing_folder_by_its_full_path(string folder)
    {
        var log = Log.InMemory();
        var started = new List<ProcessStartInfo>();
        var opener = new SystemFolderOpener(log, info =>
        {
            started.Add(info);
            return true;
        });

        Assert.False(opener.Open(folder));
        Assert.Empty(started);
        Assert.Equal(1, log.Count("refused"));

        // The same opener must accept a real folder, which shows that the refusal above came from
        // the input and not from an opener that refuses everything.
        string real = Path.GetTempPath();
        Assert.True(opener.Open(real));
        Assert.Equal([real], Assert.Single(started).ArgumentList);
        Assert.False(started[0].UseShellExecute);
    }
}
