namespace Koril.Server.Accounts;

/// <summary>A sign-in's answer: the bearer token to send with every request, and when it stops working.</summary>
public sealed record SessionAnswer(string Token, DateTimeOffset ExpiresAt, string Name);
