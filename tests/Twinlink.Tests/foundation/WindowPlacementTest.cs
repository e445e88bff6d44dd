using Twinlink.Foundation;

namespace Twinlink.Tests.Foundation;

public class WindowPlacementTest
{
    private static readonly WindowRect Left = new(0, 0, 1920, 1080);
    private static readonly WindowRect Right = new(1920, 0, 1280, 1024);

    // stored window -> where it opens, on two monitors side by side
    [Theory]
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)] // on the left monitor: as it was
    [InlineData(2000, 10, 600, 900, 2000, 10, 600, 900)] // on the right monitor: as it was
    [InlineData(5000, 3000, 600, 900, 660, 90, 600, 900)] // off every monitor: centred on the first
    [InlineData(1900, 100, 600, 900, 1900, 100, 600, 900)] // across both: its top can still be grabbed
    [InlineData(1890, -500, 600, 900, 1920 + 340, 62, 600, 900)] // above the screen: centred where it mostly was
    [InlineData(2500, 0, 3000, 3000, 2500, 0, 1280, 1024)] // larger than its monitor: shrunk to it, its top still on it
    [InlineData(-580, 300, 600, 900, 660, 90, 600, 900)] // 20 pixels on the monitor are too few to grab: centred
    public void A_remembered_window_opens_on_a_monitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var placed = WindowPlacement.Restore(new WindowRect(x, y, w, h), [Left, Right], 135, 240);
        Assert.Equal(new WindowRect(ex, ey, ew, eh), placed);
    }

    [Fact]
    public void Without_monitors_the_window_stays_as_stored() =>
        Assert.Equal(new WindowRect(1, 2, 300, 400), WindowPlacement.Restore(new WindowRect(1, 2, 300, 400), [], 135, 240));
}
