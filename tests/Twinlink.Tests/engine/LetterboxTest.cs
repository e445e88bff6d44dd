/*
 * Checks the arithmetic that fits a 540 by 960 frame into a window of another shape, and the
 * mapping of points between the two. Letterbox.Fit is computed from sizes alone, so no host is
 * needed and the class stays out of the Singletons collection.
 */
using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

public class LetterboxTest
{
    // window size -> expected scale and viewport rectangle (bars left/right or top/bottom)
    [Theory]
    [InlineData(540, 960, 1f, 0f, 0f, 540f, 960f)]
    [InlineData(1080, 1920, 2f, 0f, 0f, 1080f, 1920f)]
    [InlineData(1280, 960, 1f, 370f, 0f, 540f, 960f)] // wide window: bars left and right
    [InlineData(540, 1200, 1f, 0f, 120f, 540f, 960f)] // tall window: bars top and bottom
    [InlineData(270, 1000, 0.5f, 0f, 260f, 270f, 480f)]
    [InlineData(1920, 1080, 1.125f, 656f, 0f, 607.5f, 1080f)]
    public void FitsTheFrameWholeAndCentred(int w, int h, float scale, float x, float y, float vw, float vh)
    {
        // The smaller ratio wins: for 1920 by 1080 it is 1080 / 960 = 1.125, giving a width of
        // 607.5. Half the rest is 656.25, but the corner is expected on the whole pixel 656.
        var box = Letterbox.Fit(w, h, 540, 960);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new RectF(x, y, vw, vh), box.Viewport);
        Assert.True(box.Viewport.Right <= w && box.Viewport.Bottom <= h);
    }

    [Theory]
    [InlineData(1280, 960, 370f, 0f, 0f, 0f)] // the viewport's corner is the virtual origin
    [InlineData(1280, 960, 910f, 960f, 540f, 960f)]
    [InlineData(1280, 960, 640f, 480f, 270f, 480f)]
    [InlineData(1280, 960, 100f, 480f, -270f, 480f)] // on the left bar: outside the frame
    [InlineData(1080, 1920, 540f, 960f, 270f, 480f)]
    [InlineData(540, 1200, 10f, 130f, 10f, 10f)]
    public void MapsWindowPixelsToVirtualAndBack(int w, int h, float wx, float wy, float vx, float vy)
    {
        var box = Letterbox.Fit(w, h, 540, 960);

        // Takes off the viewport's corner, then divides by the scale: 640 becomes (640 - 370) / 1
        // = 270. Points on the bars are not clamped, so 100 gives -270.
        var v = box.WindowToVirtual(new Vector2(wx, wy));
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);

        var back = box.VirtualToWindow(v);
        Assert.Equal(wx, back.X, 3);
        Assert.Equal(wy, back.Y, 3);
    }

    /// <summary>
    /// The left and top edges belong to the frame, the right and bottom ones do not: 0 is inside,
    /// 540 and 960 are outside.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(539.9f, 959.9f, true)]
    [InlineData(540f, 100f, false)]
    [InlineData(-0.1f, 100f, false)]
    [InlineData(100f, 960f, false)]
    public void TellsFrameFromBars(float vx, float vy, bool inside) =>
        Assert.Equal(inside, Letterbox.Fit(1280, 960, 540, 960).ContainsVirtual(new Vector2(vx, vy)));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 960)]
    [InlineData(-5, -5)]
    public void AWindowOfNoSizeStillMapsToFiniteNumbers(int w, int h)
    {
        var box = Letterbox.Fit(w, h, 540, 960);

        var v = box.WindowToVirtual(new Vector2(0, 0));
        // The mapping divides by the scale, so a scale of 0 would turn points into NaN or
        // infinity.
        Assert.True(box.Scale > 0);
        Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y));
    }
}
