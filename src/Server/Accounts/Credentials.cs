namespace Koril.Server.Accounts;

/// <summary>A name and a password, as a client sends them to register or to sign in.</summary>
public sealed record Credentials(string? Name, string? Password);
