using System.Security.Cryptography;
using System.Text.Json;

namespace Twinlink.Tests.Assets;

public class TileAssetsTest
{
    private static readonly string[] setNames = ["CardSprites", "CardSprites2"];

    public static TheoryData<string> Sets => new(setNames);

    private static string[] PicturesOf(string set) =>
        Directory.GetFiles(AssetFiles.PathOf("Atlas/" + set)).OrderBy(Path.GetFileName, StringComparer.Ordinal).ToArray();

    [Theory]
    [MemberData(nameof(Sets))]
    public void SetHoldsAtLeastEighteenPicturesNumberedInKindOrder(string set)
    {
        var names = PicturesOf(set).Select(Path.GetFileName).ToArray();

        Assert.True(names.Length >= 18, $"{set} has {names.Length} pictures");
        // Ordinal order of the names is the kind order: 01.png is kind 1, and no number is missing.
        Assert.Equal(Enumerable.Range(1, names.Length).Select(i => $"{i:00}.png"), names);
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void EveryPictureIs128SquareWithTransparentCornersAndAFilledMiddle(string set)
    {
        foreach (string file in PicturesOf(set))
        {
            var png = PngImage.Read(file);
            Assert.Equal((128, 128), (png.Width, png.Height));
            foreach (var (x, y) in new[] { (0, 0), (127, 0), (0, 127), (127, 127) })
                Assert.True(png.Alpha(x, y) == 0, $"{file}: corner ({x},{y}) is not transparent");
            double covered = Enumerable.Range(0, 128 * 128).Count(p => png.Pixels[p * 4 + 3] > 128) / (128.0 * 128.0);
            Assert.InRange(covered, 0.15, 0.9);
        }
    }

    [Fact]
    public void NoPictureIsUsedTwice()
    {
        var pictures = setNames.SelectMany(PicturesOf).ToList();
        var hashes = pictures.Select(f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));

        Assert.Equal(pictures.Count, hashes.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void NoTwoPicturesOfASetLookAlike(string set)
    {
        var pictures = PicturesOf(set);
        var prints = pictures.Select(f => Thumbnail(PngImage.Read(f))).ToList();

        // Measured: the closest pair of the shipped sets differs by about 19; a recoloured copy or
        // a near twin of another kind lands well below 12.
        for (int a = 0; a < prints.Count; a++)
        {
            for (int b = a + 1; b < prints.Count; b++)
            {
                double difference = prints[a].Zip(prints[b], (x, y) => Math.Abs(x - y)).Average();
                Assert.True(difference > 12, $"{pictures[a]} and {pictures[b]} differ by only {difference:0.0}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void PackedTextureHoldsEachPictureAtItsRectangle(string set)
    {
        var atlas = PngImage.Read(AssetFiles.PathOf($"atlases/{set}.png"));
        using var json = JsonDocument.Parse(File.ReadAllText(AssetFiles.PathOf($"atlases/{set}.json")));
        var sprites = json.RootElement.GetProperty("sprites").EnumerateArray().ToList();
        var files = PicturesOf(set);

        Assert.Equal(set + ".png", json.RootElement.GetProperty("image").GetString());
        Assert.Equal(files.Length, sprites.Count);
        for (int i = 0; i < files.Length; i++)
        {
            var sprite = sprites[i];
            Assert.Equal(Path.GetFileNameWithoutExtension(files[i]), sprite.GetProperty("name").GetString());
            int x0 = sprite.GetProperty("x").GetInt32(), y0 = sprite.GetProperty("y").GetInt32();
            var picture = PngImage.Read(files[i]);
            Assert.Equal(picture.Width, sprite.GetProperty("w").GetInt32());
            Assert.Equal(picture.Height, sprite.GetProperty("h").GetInt32());
            for (int y = 0; y < picture.Height; y++)
            {
                var expected = picture.Pixels.AsSpan(y * picture.Width * 4, picture.Width * 4);
                var actual = atlas.Pixels.AsSpan(((y0 + y) * atlas.Width + x0) * 4, picture.Width * 4);
                Assert.True(expected.SequenceEqual(actual), $"{set} sprite {i + 1}: row {y} differs from {files[i]}");
            }
        }
    }

    [Fact]
    public void CardFaceIsSolidAndMarkerIsAnOpenFrame()
    {
        var card = PngImage.Read(AssetFiles.PathOf("Atlas/card.png"));
        var marker = PngImage.Read(AssetFiles.PathOf("Atlas/marker.png"));

        Assert.Equal((128, 128), (card.Width, card.Height));
        Assert.Equal(255, card.Alpha(64, 64));
        Assert.Equal(0, card.Alpha(0, 0));   // rounded corner
        Assert.Equal((128, 128), (marker.Width, marker.Height));
        Assert.Equal(0, marker.Alpha(64, 64));
        foreach (var (x, y) in new[] { (64, 6), (64, 121), (6, 64), (121, 64) })
            Assert.True(marker.Alpha(x, y) > 200, $"marker edge ({x},{y}) is not drawn");
    }

    [Theory]
    [InlineData("music-on")]
    [InlineData("music-off")]
    [InlineData("sound-on")]
    [InlineData("sound-off")]
    [InlineData("hint")]
    [InlineData("shuffle")]
    [InlineData("pause")]
    [InlineData("play")]
    [InlineData("home")]
    [InlineData("time")]
    [InlineData("close")]
    [InlineData("back")]
    [InlineData("lock")]
    [InlineData("settings")]
    [InlineData("share")]
    [InlineData("star")]
    [InlineData("trophy")]
    public void UiIconIsAWhiteShapeOnTransparency(string name)
    {
        var png = PngImage.Read(AssetFiles.PathOf($"ui/{name}.png"));

        Assert.Equal((96, 96), (png.Width, png.Height));
        var opaque = Enumerable.Range(0, 96 * 96).Where(p => png.Pixels[p * 4 + 3] == 255).ToList();
        Assert.InRange(opaque.Count, 96 * 96 / 20, 96 * 96 * 3 / 4);
        Assert.All(opaque, p => Assert.True(png.Pixels[p * 4] == 255 && png.Pixels[p * 4 + 1] == 255 && png.Pixels[p * 4 + 2] == 255));
    }

    [Theory]
    [InlineData("ui/button.png", 256, 96)]
    [InlineData("ui/round-button.png", 128, 128)]
    [InlineData("ui/panel.png", 256, 256)]
    public void BackgroundIsOpaqueInTheMiddle(string file, int width, int height)
    {
        var png = PngImage.Read(AssetFiles.PathOf(file));

        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.Equal(255, png.Alpha(width / 2, height / 2));
        Assert.Equal(0, png.Alpha(0, 0));
    }

    /// <summary>An 8 x 8 grid of mean colours (alpha-weighted) and coverage: what the eye sees at a glance.</summary>
    private static double[] Thumbnail(PngImage png)
    {
        const int grid = 8;
        var print = new double[grid * grid * 4];
        int cell = png.Width / grid;
        for (int gy = 0; gy < grid; gy++)
        {
            for (int gx = 0; gx < grid; gx++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (int y = gy * cell; y < (gy + 1) * cell; y++)
                {
                    for (int x = gx * cell; x < (gx + 1) * cell; x++)
                    {
                        int p = (y * png.Width + x) * 4;
                        double alpha = png.Pixels[p + 3] / 255.0;
                        r += png.Pixels[p] * alpha; g += png.Pixels[p + 1] * alpha; b += png.Pixels[p + 2] * alpha; a += alpha;
                    }
                }
                int n = cell * cell, at = (gy * grid + gx) * 4;
                // Colours composited over white, as on the card face.
                print[at] = (r + (n - a) * 255) / n;
                print[at + 1] = (g + (n - a) * 255) / n;
                print[at + 2] = (b + (n - a) * 255) / n;
                print[at + 3] = a / n * 255;
            }
        }
        return print;
    }
}
