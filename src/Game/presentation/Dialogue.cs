namespace Koril.Game.Presentation;

/// <summary>What a speaker says: the name shown above the box and the sentences, in the order they are shown.</summary>
[Serializable]
public sealed class Dialogue
{
    public string name = "";
    public string[] sentences = [];
}
