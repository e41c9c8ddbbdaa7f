namespace Koril.Game.Sound;

/// <summary>Which output of <see cref="SoundKit.Filter(float[], FilterMode, float, float)"/> to keep.</summary>
internal enum FilterMode
{
    Low,
    Band,
    High,
}
