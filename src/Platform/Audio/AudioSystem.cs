namespace Koril.Platform.Audio;

/// <summary>Placeholder until audio lands.</summary>
public sealed class AudioSystem
{
    private readonly World world;

    internal AudioSystem(World world) => this.world = world;

    internal void EndFrame() => _ = world;
}
