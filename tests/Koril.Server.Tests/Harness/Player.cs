namespace Koril.Server.Tests.Harness;

/// <summary>A registered player signed in on one client: their name, password, token and the client that sends it.</summary>
public sealed record Player(string Name, string Password, string Token, HttpClient Client);
