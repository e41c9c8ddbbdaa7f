namespace Koril.Platform.Rendering;

/// <summary>A range of a mesh's indices drawn with one material: <paramref name="Start"/> and <paramref name="Count"/> are multiples of 3.</summary>
public readonly record struct SubMesh(int Start, int Count);
