/*
 * Tests registration, sign-in, token lifetime, sign-out and throttling by sending requests to a
 * running server. A test usually registers a fresh player through the harness, calls the service
 * with that player's client or an anonymous one, and checks the status and body. Some also query
 * the database, read the captured logs or move the server's clock. The server is shared by the
 * whole class, so rows, log lines and clock advances from one test are still there for the next.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Koril.Server.Tests.Harness;

namespace Koril.Server.Tests.Accounts;

/// <summary>
/// xUnit creates one fixture for the class and runs the class's tests one after another, which the
/// before-and-after row counts below rely on.
/// </summary>
public sealed class AccountTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private RunningServer Server => fixture.Server;

    [DatabaseFact]
    public async Task Register_then_sign_in_gives_a_token_that_names_the_player()
    {
        var player = await Server.NewPlayerAsync();

        // The request names nobody, so the name in the answer can only come from the token the
        // client carries.
        var me = await player.Client.GetFromJsonAsync<JsonElement>("/v1/me");

        Assert.Equal(player.Name, me.GetProperty("name").GetString());
    }

    /// <summary>
    /// Both cases expect the same status and text, so that a refusal does not reveal whether a name
    /// is registered.
    /// </summary>
    [DatabaseTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_wrong_password_and_an_unknown_name_get_the_same_refusal(bool knownName)
    {
        var player = await Server.NewPlayerAsync();
        var name = knownName ? player.Name : player.Name + "x";

        var answer = await Server.Anonymous().PostAsJsonAsync("/v1/sessions", new { name, password = "not the password" });

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
        Assert.Contains("wrong name or password", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [DatabaseFact]
    public async Task A_name_taken_in_another_case_is_refused()
    {
        var player = await Server.NewPlayerAsync();

        var answer = await Server.Anonymous().PostAsJsonAsync("/v1/accounts", new { name = player.Name.ToUpperInvariant(), password = "another password" });

        Assert.Equal(HttpStatusCode.Conflict, answer.StatusCode);
        // Looks the player up by the unchanged name, so it holds only while the harness makes
        // names that equal their name_key. The 1L matters: count(*) comes back as a boxed long,
        // which would not equal an int.
        Assert.Equal(1L, await Server.QueryAsync($"SELECT count(*) FROM players WHERE name_key = '{player.Name}'"));
    }

    /// <summary>
    /// The cases before the last pair a bad name with an acceptable password, so the name alone
    /// must cause the refusal: too short, empty, SQL punctuation, letters outside ASCII, an
    /// invisible character, and 28 characters. The last case turns this round with a password of 5
    /// characters.
    /// </summary>
    [DatabaseTheory]
    [InlineData("ab", "long enough password")]
    [InlineData("", "long enough password")]
    [InlineData("x'); DROP TABLE players;--", "long enough password")]
    [InlineData("Robert'--", "long enough password")]
    [InlineData("Zoë", "long enough password")]
    [InlineData("Аnna", "long enough password")] // a Cyrillic А that looks like a Latin A
    [InlineData("name\u200Bwith", "long enough password")]
    [InlineData("averylongnamethatgoesonandon", "long enough password")]
    [InlineData("goodname", "short")]
    public async Task Names_and_passwords_outside_the_rules_get_a_clear_400_and_store_nothing(string name, string password)
    {
        // Compared with a later count rather than with zero, because other tests leave players in
        // the same database.
        var before = await Server.QueryAsync("SELECT count(*) FROM players");

        var answer = await Server.Anonymous().PostAsJsonAsync("/v1/accounts", new { name, password });

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        var problem = await answer.Content.ReadFromJsonAsync<JsonElement>();
        Assert.False(string.IsNullOrEmpty(problem.GetProperty("detail").GetString()));
        Assert.Equal(before, await Server.QueryAsync("SELECT count(*) FROM players"));
        // to_regclass answers null for a table that does not exist, so getting the name back shows
        // that the DROP TABLE case was not executed.
        Assert.Equal("players", await Server.QueryAsync("SELECT to_regclass('players')::text"));
    }

    /// <summary>
    /// The bodies are, in order, an object cut off midway, a number where the name should be text,
    /// an array in place of an object, and plain text.
    /// </summary>
    [DatabaseTheory]
    [InlineData("{\"name\":\"someone\",\"password\":")]
    [InlineData("{\"name\":5,\"password\":\"long enough password\"}")]
    [InlineData("[\"someone\",\"long enough password\"]")]
    [InlineData("not json at all")]
    public async Task Malformed_or_mistyped_bodies_get_a_400_that_says_why(string body)
    {
        var before = await Server.QueryAsync("SELECT count(*) FROM players");

        // Sent as raw text because PostAsJsonAsync would serialize the string into valid JSON; the
        // JSON content type makes the body the only thing wrong.
        var answer = await Server.Anonymous().PostAsync("/v1/accounts", new StringContent(body, new MediaTypeHeaderValue("application/json")));

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains("JSON", (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("detail").GetString(), StringComparison.Ordinal);
        Assert.Equal(before, await Server.QueryAsync("SELECT count(*) FROM players"));
    }

    [DatabaseFact]
    public async Task A_token_works_until_its_lifetime_ends_and_not_after()
    {
        var player = await Server.NewPlayerAsync();

        // Lands at 29 days, 23 hours and 59 minutes, still inside the 30-day lifetime. The next
        // advance reaches 30 days and 1 minute, so the test also fails if using a token were to
        // extend it.
        Server.Clock.Advance(TimeSpan.FromDays(30) - TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, (await player.Client.GetAsync("/v1/me")).StatusCode);

        Server.Clock.Advance(TimeSpan.FromMinutes(2));
        var expired = await player.Client.GetAsync("/v1/me");
        Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
        Assert.Contains("expired", await expired.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [DatabaseFact]
    public async Task Signing_out_ends_the_token_but_not_the_other_machines()
    {
        var player = await Server.NewPlayerAsync();
        // A second session for the same player stands for another machine; signing out with the
        // first client must leave it working.
        var other = await Server.SignInAsync(player.Name, player.Password);

        Assert.Equal(HttpStatusCode.NoContent, (await player.Client.DeleteAsync("/v1/sessions/current")).StatusCode);

        Assert.Equal(HttpStatusCode.Unauthorized, (await player.Client.GetAsync("/v1/me")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await other.Client.GetAsync("/v1/me")).StatusCode);
    }

    /// <summary>
    /// Covers a bearer token that was never issued, a bearer scheme with no token, and a different
    /// scheme altogether.
    /// </summary>
    [DatabaseTheory]
    [InlineData("Bearer not-a-token")]
    [InlineData("Bearer ")]
    [InlineData("Basic dXNlcjpwYXNz")]
    public async Task Requests_with_a_made_up_or_foreign_authorization_are_not_signed_in(string header)
    {
        var client = Server.Anonymous();
        // Skips the client's own header parsing, so the value is sent as written and the server
        // has to judge it.
        client.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", header);

        Assert.Equal(HttpStatusCode.Unauthorized, (await client.GetAsync("/v1/me")).StatusCode);
    }

    [DatabaseFact]
    public async Task Sign_in_attempts_past_the_limit_wait_out_the_window_even_with_the_right_password()
    {
        var player = await Server.NewPlayerAsync();
        var client = Server.Anonymous();
        // Makes nine wrong guesses, i running from 1 to 9; each must still get the ordinary
        // refusal rather than the throttled one.
        for (var i = 1; i < 10; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized,
                (await client.PostAsJsonAsync("/v1/sessions", new { name = player.Name, password = "guess " + i })).StatusCode);
        }

        // A good sign-in clears the count, so the tenth guess is the last the window allows.
        Assert.Equal(HttpStatusCode.Unauthorized,
            (await client.PostAsJsonAsync("/v1/sessions", new { name = player.Name, password = "guess 10" })).StatusCode);
        // The password is right, so only the limit can refuse this. The name is in upper case to
        // show that changing its case does not start a fresh count.
        var throttled = await client.PostAsJsonAsync("/v1/sessions", new { name = player.Name.ToUpperInvariant(), password = player.Password });
        Assert.Equal(HttpStatusCode.TooManyRequests, throttled.StatusCode);
        Assert.NotNull(throttled.Headers.RetryAfter);

        // The same credentials must work again once 16 minutes have passed, so the window has to
        // be shorter than that.
        Server.Clock.Advance(TimeSpan.FromMinutes(16));
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsJsonAsync("/v1/sessions", new { name = player.Name, password = player.Password })).StatusCode);
    }

    [DatabaseFact]
    public async Task Neither_the_password_nor_the_token_is_stored_or_logged_in_the_clear()
    {
        // The random part keeps a match in the shared logs from being a coincidence.
        var password = "unmistakable-" + Guid.NewGuid().ToString("N");
        var player = await Server.NewPlayerAsync(password);
        await player.Client.GetAsync("/v1/me");
        // The wrong password contains the real one, so logging a failed attempt's password would
        // also be caught below.
        await Server.Anonymous().PostAsJsonAsync("/v1/sessions", new { name = player.Name, password = password + "x" });

        var stored = (string)(await Server.QueryAsync($"SELECT password_hash FROM players WHERE name = '{player.Name}'"))!;
        Assert.DoesNotContain(password, stored, StringComparison.Ordinal);
        // The escape encoding leaves printable ASCII as it is, so a token stored as plain text
        // would match the LIKE.
        Assert.Equal(0L, await Server.QueryAsync(
            $"SELECT count(*) FROM sessions WHERE encode(token_hash, 'escape') LIKE '%{player.Token}%'"));
        // Without any captured lines the next assertion would pass while proving nothing.
        Assert.NotEmpty(Server.Logs.Lines);
        Assert.DoesNotContain(Server.Logs.Lines, line => line.Contains(password, StringComparison.Ordinal) || line.Contains(player.Token, StringComparison.Ordinal));
    }
}
