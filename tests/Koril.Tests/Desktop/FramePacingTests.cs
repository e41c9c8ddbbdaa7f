using Koril.Desktop;

namespace Koril.Tests.Desktop;

public class FramePacingTests
{
    [Theory]
    [InlineData(60, false, 60)] // the window runs at what the game asks
    [InlineData(0, false, 0)]   // no wish: no cap of our own, vsync still paces it
    [InlineData(60, true, 0)]   // a screenshot run steps fixed sixtieths and is never held back
    [InlineData(0, true, 0)]
    public void The_window_cap_follows_the_game_except_in_a_screenshot_run(int target, bool capturing, int cap) =>
        Assert.Equal(cap, FramePacing.CapFor(target, capturing));

}
