using Twinlink.Engine;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// Pictures of a game window taken from the X server while a test drives it with the real pointer,
/// and the pixel shares the window tests judge them by. The files go to a folder of the test's.
/// </summary>
internal sealed class WindowGrabs(string folder)
{
    private int grabs;

    public PngImage Grab(WindowManager wm, string window)
    {
        var path = Path.Combine(folder, $"grab-{grabs++}.png");
        X11Tool.Run(wm.Display, "import", "-window", window, "PNG24:" + path);
        var image = PngImage.Read(path);
        Assert.Equal((540, 960), (image.Width, image.Height));
        return image;
    }

    /// <summary>Grabs the window until <paramref name="shows"/> holds, for up to a few seconds; the last grab either way.</summary>
    public PngImage GrabUntil(WindowManager wm, string window, Func<PngImage, bool> shows)
    {
        var deadline = DateTime.UtcNow.AddSeconds(8);
        var image = Grab(wm, window);
        while (!shows(image) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(100);
            image = Grab(wm, window);
        }
        return image;
    }

    /// <summary>The share of the rectangle's pixels that <paramref name="match"/> accepts.</summary>
    public static double Share(PngImage image, RectF area, Func<(byte R, byte G, byte B), bool> match)
    {
        int all = 0, hits = 0;
        for (var y = (int)area.Y; y < (int)(area.Y + area.Height); y++)
            for (var x = (int)area.X; x < (int)(area.X + area.Width); x++)
            {
                all++;
                if (match(image[x, y]))
                    hits++;
            }
        return (double)hits / all;
    }
}
