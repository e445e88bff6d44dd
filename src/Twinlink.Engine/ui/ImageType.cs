namespace Twinlink.Engine;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole picture stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: the sprite's <see cref="Sprite.Border"/> edges keep their pixel size, the middle stretches (panels).</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the picture, from <see cref="Image.FillOrigin"/>.</summary>
    Filled,
}
