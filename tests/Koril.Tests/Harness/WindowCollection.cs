namespace Koril.Tests.Harness;

/// <summary>Tests that open the program's real window join this collection, so only one window is open at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "Real windows";
}
