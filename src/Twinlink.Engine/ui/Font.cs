namespace Twinlink.Engine;

/// <summary>A font loaded by the backend. <see cref="Default"/> is the backend's built-in Latin font.</summary>
public sealed class Font
{
    public Font(string name, FontId id, int baseSize)
    {
        Name = name;
        Id = id;
        BaseSize = baseSize;
    }

    public static Font Default { get; } = new("default", new FontId(0), 10);

    public string Name { get; }

    public FontId Id { get; }

    /// <summary>The size the glyphs were rasterised at.</summary>
    public int BaseSize { get; }

    /// <summary>A bold face of the same family, when one was loaded; otherwise bold text is drawn twice, one pixel apart.</summary>
    public Font? Bold { get; set; }

    public override string ToString() => $"Font '{Name}'";
}
