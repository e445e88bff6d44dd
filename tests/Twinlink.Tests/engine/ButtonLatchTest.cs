using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

public class ButtonLatchTest
{
    // Each frame: the levels sampled while waiting for it ('1' down, '0' up), and the edges the
    // game should then read as "pressed released down" (e.g. "P R -" = a click within the frame).
    [Theory]
    [InlineData("1|1|0", "P - D|- - D|- R -")] // a held press over three frames
    [InlineData("10|0", "P R -|- - -")] // pressed and let go between two frames: still a click
    [InlineData("101|1", "P R -|P - D")] // click and press again in one frame: the new press comes next frame
    [InlineData("101|0", "P R -|P R -")] // two clicks in one frame: the second arrives next frame
    [InlineData("1|01|1", "P - D|- R -|P - D")] // let go and pressed again: release first, press next frame
    [InlineData("1|01|0", "P - D|- R -|P R -")]
    [InlineData("0|0", "- - -|- - -")]
    public void DeliversEveryPressAndReleaseInOrder(string samples, string expected)
    {
        var latch = new ButtonLatch();
        var frames = new List<string>();
        foreach (var frame in samples.Split('|'))
        {
            foreach (char level in frame)
                latch.Observe(level == '1');
            var (pressed, released) = latch.TakeFrame();
            frames.Add($"{(pressed ? "P" : "-")} {(released ? "R" : "-")} {(latch.Down ? "D" : "-")}");
        }

        Assert.Equal(expected, string.Join('|', frames));
    }

    [Fact]
    public void ABacklogNeverLeavesTheButtonStuckDown()
    {
        var latch = new ButtonLatch();
        for (int i = 0; i < 50; i++)
        {
            latch.Observe(true);
            latch.Observe(false);
        }

        for (int frame = 0; frame < 20; frame++)
            latch.TakeFrame();

        Assert.False(latch.Down);
        Assert.Equal((false, false), latch.TakeFrame());
    }
}
