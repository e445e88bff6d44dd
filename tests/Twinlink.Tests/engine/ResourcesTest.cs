using Twinlink.Engine;

namespace Twinlink.Tests.Engine;

[Collection("Singletons")]
public sealed class ResourcesTest : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("twinlink-assets-");
    private readonly HeadlessHost host;

    public ResourcesTest()
    {
        foreach (var name in new[] { "b", "a", "10", "2", "sub/c" })
            AssetFiles.Png(Path.Combine(root.FullName, "Atlas/fruit", name + ".png"), 64, 32);
        File.WriteAllText(Path.Combine(root.FullName, "Atlas/fruit/notes.txt"), "not a picture");
        File.WriteAllText(Path.Combine(root.FullName, "Atlas/fruit/broken.png"), "not a png either");
        File.WriteAllText(Path.Combine(root.FullName, "ThemeResource.json"), "{\"themes\":[]}");
        host = new HeadlessHost(root.FullName);
    }

    public void Dispose()
    {
        host.Dispose();
        root.Delete(recursive: true);
    }

    [Fact]
    public void LoadAllGivesEveryPictureUnderThePathInOrdinalOrderAndSkipsDamagedOnes()
    {
        var sprites = Resources.LoadAll<Sprite>("Atlas/fruit");
        Assert.Equal(["10", "2", "a", "b", "c"], sprites.Select(s => s.Name));
        Assert.All(sprites, s => Assert.Equal(new RectF(0, 0, 64, 32), s.Rect));
        var warning = Assert.Single(host.LogLines, l => l.Message.Contains("broken.png"));
        Assert.Equal(LogLevel.Warning, warning.Level);

        var again = Resources.LoadAll<Sprite>("Atlas/fruit");
        Assert.Same(sprites[0], again[0]);
        Assert.Single(host.LogLines, l => l.Message.Contains("broken.png"));
    }

    // One picture of a set by its place in LoadAll's order, wrapping around; only that one is loaded.
    [Theory]
    [InlineData(0, "10")]
    [InlineData(3, "b")]
    [InlineData(5, "c")]
    [InlineData(6, "10")]
    [InlineData(-1, "c")]
    [InlineData(4, null)]
    public void LoadSpriteOfGivesThePictureAtItsPlaceAndLoadsNoOther(int index, string? name)
    {
        var loadedBefore = host.Renderer.TexturesLoaded;
        var sprite = Resources.LoadSpriteOf("Atlas/fruit", index);
        Assert.Equal(name, sprite?.Name);
        // The damaged one at place 4 is refused before it reaches the renderer.
        Assert.Equal(loadedBefore + (name is null ? 0 : 1), host.Renderer.TexturesLoaded);
        if (sprite is not null)
            Assert.Same(sprite, Resources.LoadAllSprites("Atlas/fruit").Single(s => s.Name == name));
        Assert.Null(Resources.LoadSpriteOf("Atlas/none", index));
    }

    [Theory]
    [InlineData("Atlas/none")]
    [InlineData("Atlas/fruit/a.png")]
    public void MissingFolderGivesNothingAndOneLogLineNamingIt(string path)
    {
        Assert.Empty(Resources.LoadAllSprites(path));
        Assert.Single(host.LogLines, l => l.Message.Contains(Path.Combine(root.FullName, path)));
    }

    [Fact]
    public void DataAssetByNameAndMissingFilesLogOnceEach()
    {
        Assert.Equal("{\"themes\":[]}", Resources.Load<TextAsset>("ThemeResource")!.Text);
        Assert.Null(Resources.Load<TextAsset>("Nothing"));
        Assert.Null(Resources.Load<Sprite>("Atlas/fruit/zzz"));
        Assert.Null(Resources.Load<AudioClip>("sounds/click"));
        Assert.Same(Font.Default, Resources.LoadFont("fonts/none", 32, "最高"));
        // Other test collections may log at the same time; count only lines about this folder.
        Assert.Equal(4, host.LogLines.Count(l => l.Message.Contains(root.FullName)));
        Assert.Contains(host.LogLines, l => l.Message.Contains("Nothing"));
        Assert.Contains(host.LogLines, l => l.Message.Contains("zzz"));
        Assert.Contains(host.LogLines, l => l.Message.Contains("click"));
        Assert.Contains(host.LogLines, l => l.Message.Contains("fonts/none"));
    }

    // Screens ask for the same pictures, clips and fonts again (at other sizes); a file that is not
    // there is still one line.
    [Fact]
    public void AMissingFileAskedForAgainIsNotReportedAgain()
    {
        for (var i = 0; i < 3; i++)
        {
            Assert.Null(Resources.LoadSprite("ui/button"));
            Assert.Null(Resources.LoadClip("sounds/music"));
            Assert.Empty(Resources.LoadAllSprites("Atlas/CardSprites"));
            Assert.Same(Font.Default, Resources.LoadFont("fonts/none", 32 + i, "最"));
        }

        foreach (var name in new[] { "ui/button", "sounds/music", "Atlas/CardSprites", "fonts/none" })
            Assert.Single(host.LogLines, l => l.Message.Contains(Path.Combine(root.FullName, name)));
    }

    // A font's characters: printable ASCII and the extra ones, ascending, each once; a character
    // outside the basic plane (a surrogate pair in the string) counts as one code point.
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("aZ ~", new int[0])]
    [InlineData("最高最", new[] { 0x6700, 0x9AD8 })]
    [InlineData("é🙂é\u0001", new[] { 0x01, 0xE9, 0x1F642 })]
    public void FontCharactersAreTheAsciiRangeAndTheExtraOnesSortedOnce(string characters, int[] beyondAscii)
    {
        var points = Resources.Codepoints(characters);

        int[] expected = [.. Enumerable.Range(0x20, 0x7F - 0x20), .. beyondAscii];
        Assert.Equal(expected.Order(), points);
    }
}
