using Koril.Platform.Input;
using Koril.Platform.Rendering;

namespace Koril.Platform.UI;

/// <summary>Placeholder until the UI lands.</summary>
public sealed class UiSystem
{
    private readonly World world;

    internal UiSystem(World world) => this.world = world;

    internal void ProcessInput(InputState input, Screen screen) => _ = world;
}
