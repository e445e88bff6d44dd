using Twinlink.Tests.Assets;

namespace Twinlink.Tests.Desktop;

/// <summary>
/// The atlas page grows as pictures are added, and takes its old rows into the taller texture inside
/// the driver: pictures placed before two growths must still be drawn as their files hold them.
/// </summary>
public sealed class AtlasWindowTest : IDisposable
{
    private static readonly string[] Sets = ["Atlas/CardSprites", "Atlas/CardSprites2"];
    private const int Shown = 28;
    private static readonly (int R, int G, int B) Ground = (40, 40, 40);

    private readonly string scratch = Directory.CreateTempSubdirectory("twinlink-atlas-").FullName;

    public void Dispose() => Directory.Delete(scratch, recursive: true);

    [DesktopFact(DesktopNeeds.Display)]
    public void PicturesPlacedBeforeThePageGrewAreDrawnAsTheirFilesHoldThem()
    {
        string shot = Path.Combine(scratch, "atlas.png");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = XServer.SharedDisplay, ["TWINLINK_DATA_DIR"] = Path.Combine(scratch, "data") };
        var run = DesktopProcess.Run(["--mute", "--screen", "AtlasTest", "--window", "540x960", "--frames", "12", "--screenshot", $"{shot}@10"], env);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Stderr}");
        var frame = PngImage.Read(shot);

        // The pictures in the order the screen loads them: each set's files by relative path.
        var files = Sets.SelectMany(set =>
        {
            var folder = Path.Combine(AssetFiles.Root, set);
            return Directory.EnumerateFiles(folder, "*.png", SearchOption.AllDirectories)
                .OrderBy(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), StringComparer.Ordinal);
        }).ToList();
        Assert.True(files.Count > 30, "both sets together fill more than two shelves of the page");

        for (int i = 0; i < Shown; i++)
        {
            var picture = PngImage.Read(files[i]);
            int left = 6 + ((i % 4) * 132), top = 6 + ((i / 4) * 132);
            int differing = 0, worst = 0;
            for (int y = 0; y < picture.Height; y++)
            {
                for (int x = 0; x < picture.Width; x++)
                {
                    // Drawn over the ground with alpha blending, at its own size (one texel per pixel).
                    int a = picture.Alpha(x, y);
                    var (r, g, b) = picture[x, y];
                    var (sr, sg, sb) = frame[left + x, top + y];
                    int most = Math.Max(Math.Abs(sr - Blend(r, Ground.R, a)),
                        Math.Max(Math.Abs(sg - Blend(g, Ground.G, a)), Math.Abs(sb - Blend(b, Ground.B, a))));
                    worst = Math.Max(worst, most);
                    if (most > 2)
                        differing++;
                }
            }
            // Blending rounds a level or two; a row of the wrong picture or of nothing is far off.
            Assert.True(differing == 0, $"{Path.GetFileName(files[i])} (picture {i}): {differing} pixels off by more than 2, by up to {worst}");
        }
    }

    private static int Blend(int source, int ground, int alpha) => ((source * alpha) + (ground * (255 - alpha)) + 127) / 255;
}
