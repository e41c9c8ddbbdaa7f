namespace Koril.Game.Economy;

/// <summary>
/// Gold arithmetic that stops at the ends of the purse instead of wrapping: a purse pushed past the largest
/// number would otherwise turn into a huge debt, and that would be saved.
/// </summary>
public static class Purse
{
    /// <summary><paramref name="gold"/> plus <paramref name="amount"/> (which may be negative), held to the 32-bit range.</summary>
    public static int Add(int gold, long amount) => (int)Math.Clamp(gold + amount, int.MinValue, int.MaxValue);
}
