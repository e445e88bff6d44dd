namespace Twinlink.Tests.Assets;

public class FontAssetTest
{
    private static readonly TrueTypeFont font = new(AssetFiles.PathOf("fonts/twinlink-ui.ttf"));

    [Theory]
    [InlineData("最高的纪录")]
    [InlineData("：，。！？")]
    [InlineData("0123456789")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz")]
    [InlineData("!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~")]
    [InlineData("éüñçÀ×·…—“”")]
    public void FontDrawsEveryCharacter(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int glyph = font.GlyphFor(rune.Value);
            Assert.True(glyph != 0, $"U+{rune.Value:X4} '{rune}' has no glyph");
            Assert.True(font.OutlineBytes(glyph) > 0, $"U+{rune.Value:X4} '{rune}' maps to an empty glyph");
        }
    }

    [Fact]
    public void FontIsASingleTrueTypeFaceWithSpaceAndNoOtherCjk()
    {
        // raylib reads glyf outlines from a .ttf; a collection or a CFF font would silently fall back.
        Assert.True(font.HasTable("glyf") && font.HasTable("loca"));
        Assert.NotEqual(0, font.GlyphFor(' '));
        Assert.Equal(0, font.GlyphFor('中'));   // cut down to the characters the screens use
    }
}
