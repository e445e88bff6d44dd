using System.Diagnostics;
using System.Globalization;
using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// An idle screen is not drawn again while nothing changes, and on a display without a compositor a
/// window that was covered has lost that part of its picture. The game hears the window being
/// uncovered and draws its next frame in full, so the picture comes back at once, not at the next
/// redraw made just in case (seconds later).
/// </summary>
public sealed class ExposeWindowTest : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-expose-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [DesktopFact(DesktopNeeds.Pointer)]
    public void An_idle_window_uncovered_shows_its_picture_again_at_once()
    {
        Assert.True(DesktopProcess.OnPath("xmessage"), "xmessage (Debian package 'x11-utils') covers the window");
        using var server = XServer.StartPrivate();
        var env = new Dictionary<string, string?> { ["DISPLAY"] = server.Display, ["TWINLINK_DATA_DIR"] = Path.Combine(scratch, "data") };
        using var game = DesktopProcess.Start(["--mute", "--frames", "900"], env);
        string window = X11Tool.Run(server.Display, "xdotool", "search", "--sync", "--pid", game.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[0].Trim();
        game.WaitForLine(l => l.Contains("first frame shown", StringComparison.Ordinal));
        var (x, y) = Place(server.Display, window);
        // The cover: a window over the top half of the game's, away from its animated parts.
        var covered = new Rectangle(40, 60, 460, 400);
        Thread.Sleep(1000);
        var before = Grab(server.Display, x, y, "before");

        using (var cover = Cover(server.Display, x + covered.X, y + covered.Y, covered.Width, covered.Height))
        {
            var hidden = GrabUntil(server.Display, x, y, "covered", image => Differing(before, image, covered) > covered.Width * covered.Height / 2);
            Assert.True(Differing(before, hidden, covered) > covered.Width * covered.Height / 2, "the cover is over the game's window");
            Thread.Sleep(700);
            cover.Kill();
            cover.WaitForExit();
        }
        // Well inside the few seconds an unchanged frame is shown again before it is drawn anyway.
        var after = GrabUntil(server.Display, x, y, "after", image => Differing(before, image, covered) == 0, seconds: 2);
        Assert.Equal(0, Differing(before, after, covered));

        var run = game.Finish();
        Assert.True(run.ExitCode == 0, run.Stderr);
    }

    private readonly record struct Rectangle(int X, int Y, int Width, int Height);

    private static (int X, int Y) Place(string display, string window)
    {
        var shell = X11Tool.Run(display, "xdotool", "getwindowgeometry", "--shell", window).Split('\n');
        int Value(string name) => int.Parse(shell.First(l => l.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], CultureInfo.InvariantCulture);
        return (Value("X"), Value("Y"));
    }

    private static Process Cover(string display, int x, int y, int width, int height)
    {
        var start = new ProcessStartInfo("xmessage") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-geometry", $"{width}x{height}+{x}+{y}", "-bg", "red", "covering the game" })
            start.ArgumentList.Add(arg);
        start.Environment["DISPLAY"] = display;
        return Process.Start(start)!;
    }

    private int grabs;

    // What the screen shows where the game's window is (the root window, so a cover shows too).
    private PngImage Grab(string display, int x, int y, string name)
    {
        var path = Path.Combine(scratch, $"{name}-{grabs++}.png");
        X11Tool.Run(display, "import", "-window", "root", "-crop", $"540x960+{x}+{y}", "+repage", "PNG24:" + path);
        return PngImage.Read(path);
    }

    private PngImage GrabUntil(string display, int x, int y, string name, Func<PngImage, bool> shows, int seconds = 8)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        var image = Grab(display, x, y, name);
        while (!shows(image) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
            image = Grab(display, x, y, name);
        }
        return image;
    }

    private static int Differing(PngImage a, PngImage b, Rectangle area)
    {
        int count = 0;
        for (int y = area.Y; y < area.Y + area.Height; y++)
        {
            for (int x = area.X; x < area.X + area.Width; x++)
            {
                int i = ((y * a.Width) + x) * 4;
                if (a.Pixels[i] != b.Pixels[i] || a.Pixels[i + 1] != b.Pixels[i + 1] || a.Pixels[i + 2] != b.Pixels[i + 2])
                    count++;
            }
        }
        return count;
    }
}
