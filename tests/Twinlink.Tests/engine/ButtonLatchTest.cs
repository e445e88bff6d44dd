using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

public class ButtonLatchTest
{
    // Each frame: the levels observed while waiting for it ('1' down, '0' up), and the edges the
    // game should then read as "pressed released down". One edge a frame: a click that came and
    // went between two frames is a press in one frame and a release in the next.
    [Theory]
    [InlineData("1|1|0", "P - D|- - D|- R -")] // a held press over three frames
    [InlineData("10|", "P - D|- R -")] // pressed and let go between two frames: still a click
    [InlineData("101|1|", "P - D|- R -|P - D")] // click and press again: each edge in its own frame
    [InlineData("101|0||", "P - D|- R -|P - D|- R -")] // a double click is two clicks
    [InlineData("1|01|1", "P - D|- R -|P - D")] // let go and pressed again: release first, press next frame
    [InlineData("1|01|0|", "P - D|- R -|P - D|- R -")]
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
