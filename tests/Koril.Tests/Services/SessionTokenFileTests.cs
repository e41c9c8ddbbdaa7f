/*
 * Checks that a session token is stored together with its server's address, read back for that
 * server alone, and removed by writing null.
 */
using Koril.Platform.Diagnostics;
using Koril.Platform.Services;

namespace Koril.Tests.Services;

public sealed class SessionTokenFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("koril-token-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_token_comes_back_only_for_the_server_that_issued_it_and_goes_with_a_sign_out()
    {
        var path = Path.Combine(folder, "online-session");
        var file = new SessionTokenFile(path, Log.InMemory());
        var home = new Uri("https://koril.example/");

        file.Write(home, "tok-123");

        // A new instance has nothing in memory, so the token must come from disk.
        Assert.Equal("tok-123", new SessionTokenFile(path, Log.InMemory()).Read(home));
        Assert.Null(file.Read(new Uri("https://elsewhere.example/")));
        // Owner read and write only, with nothing for group or others. Windows has no Unix modes
        // to ask for.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));

        file.Write(home, null);
        Assert.False(File.Exists(path));
        Assert.Null(file.Read(home));
    }

    /// <summary>
    /// The first row lacks the token line, the second has another header though its address
    /// matches, and the third is empty. Each must give null without throwing.
    /// </summary>
    [Theory]
    [InlineData("koril-session 1\nhttps://koril.example/\n")]
    [InlineData("something else\nhttps://koril.example/\ntok\n")]
    [InlineData("")]
    public void A_damaged_file_reads_as_no_sign_in(string content)
    {
        var path = Path.Combine(folder, "online-session");
        File.WriteAllText(path, content);

        Assert.Null(new SessionTokenFile(path, Log.InMemory()).Read(new Uri("https://koril.example/")));
    }
}
