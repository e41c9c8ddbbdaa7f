namespace Koril.Game.Scenes.Templates;

/// <summary>Where a chunked builder leaves what it built: an iterator cannot return it.</summary>
public sealed class Built<T> where T : class
{
    public T? Value { get; set; }
}
