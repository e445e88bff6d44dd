using Twinlink.Engine;

namespace Twinlink.View;

/// <summary>
/// Where the board's tiles get their pictures: the tile set in use, handed to the board by the
/// screen that builds it.
/// </summary>
public interface ITileSource
{
    /// <summary>The picture of a kind; none when the set has no picture for it (kind 0 included).</summary>
    Sprite? PictureOf(int kind);

    /// <summary>A picture whose size stands for the whole set; none when the set is empty.</summary>
    Sprite? ReferencePicture { get; }

    /// <summary>Raised after a different set was loaded, so the tiles on screen take its pictures.</summary>
    event Action? PicturesChanged;
}
