using System.Numerics;

namespace Twinlink.Engine;

/// <summary>
/// What the engine needs to draw a frame. Every coordinate is in virtual screen pixels
/// (the game's design resolution, origin top left, y down); the backend scales and letterboxes.
/// </summary>
internal interface IRenderer
{
    /// <summary>Loads a PNG; a missing or damaged file gives <see cref="TextureInfo.None"/> and one log line.</summary>
    TextureInfo LoadTexture(string path);

    /// <summary>Loads a TTF/OTF with the given code points; on failure, the built-in font and one log line.</summary>
    FontId LoadFont(string path, int baseSize, IReadOnlyCollection<int> codepoints);

    /// <summary>The size in virtual pixels of <paramref name="text"/> drawn at <paramref name="size"/>.</summary>
    Vector2 MeasureText(FontId font, string text, float size, float spacing);

    void BeginFrame(Color clear);

    /// <summary>
    /// Draws the <paramref name="source"/> part of a texture into <paramref name="dest"/>, rotated by
    /// <paramref name="rotationDegrees"/> clockwise about <paramref name="origin"/> (relative to dest's corner).
    /// dest's X, Y is the top left corner of the unrotated picture, so the picture turns about
    /// (dest.X + origin.X, dest.Y + origin.Y). A negative source width or height mirrors the picture
    /// along that axis.
    /// </summary>
    void DrawTexture(TextureInfo texture, RectF source, RectF dest, Vector2 origin, float rotationDegrees, Color tint);

    void DrawRect(RectF rect, Color color);

    /// <summary>
    /// Filled triangles in one colour, three corners each (<paramref name="corners"/>.Length is a
    /// multiple of 3). Corners come in either winding; a backend that culls puts them in its order.
    /// </summary>
    void DrawTriangles(ReadOnlySpan<Vector2> corners, Color color);

    /// <summary>A polyline through <paramref name="points"/> with the given width.</summary>
    void DrawLine(ReadOnlySpan<Vector2> points, float width, Color color);

    /// <summary>Text with its top left corner at <paramref name="position"/>.</summary>
    void DrawText(FontId font, string text, Vector2 position, float size, float spacing, Color color);

    void EndFrame();

    /// <summary>
    /// Restricts drawing to <paramref name="rect"/> until the matching <see cref="PopClip"/>
    /// (scroll views). Clips nest; the effective area is the intersection.
    /// </summary>
    void PushClip(RectF rect)
    {
    }

    void PopClip()
    {
    }

    /// <summary>
    /// Offered instead of BeginFrame ... EndFrame when this frame's calls are exactly the last
    /// frame's. Return true after showing the last frame again (for example from a kept render
    /// texture: one copy instead of every picture), false to receive the calls as usual, which a
    /// backend must do whenever the kept frame is stale (window resized, screenshot pending, none kept).
    /// </summary>
    bool RepeatPreviousFrame() => false;

    /// <summary>
    /// Whether the backend can keep part of a frame as a picture of its own (a layer): the calls that
    /// did not change, drawn once and then shown with one copy while only the rest is drawn over it.
    /// </summary>
    bool KeepsLayers => false;

    /// <summary>
    /// Right after BeginFrame: the calls up to <see cref="EndLayer"/> go into a new kept layer, which
    /// replaces the old one and is shown at EndLayer (its changed area as for <see cref="DrawLayer"/>).
    /// <paramref name="changed"/> holds every pixel where the new layer can differ from the one kept
    /// (null: anywhere), so a backend may draw the old one over only there. False when no layer can be
    /// made now; the calls then go to the frame as usual.
    /// </summary>
    bool BeginLayer(RectF? changed) => false;

    void EndLayer(RectF? changed)
    {
    }

    /// <summary>
    /// Right after BeginFrame: shows the kept layer as the frame's bottom. <paramref name="changed"/>
    /// holds every pixel where this frame can differ from the last one shown (null: anywhere); a
    /// backend whose window still holds the last frame may restore the layer there alone and keep
    /// the calls that follow inside it. False when none is kept or it no longer fits the window; the
    /// frame's calls then come in full.
    /// </summary>
    bool DrawLayer(RectF? changed) => false;

    /// <summary>
    /// Right after BeginFrame, when a backend that keeps layers gets a frame in full (no layer made
    /// or used): <paramref name="changed"/> as for <see cref="DrawLayer"/>, so a backend whose window
    /// still holds the last frame may keep the frame's clear and calls inside it.
    /// </summary>
    void DrawWithin(RectF? changed)
    {
    }

    /// <summary>
    /// Whether the layer being made (after <see cref="BeginLayer"/>) or the frame (after
    /// <see cref="DrawLayer"/>, <see cref="EndLayer"/> or <see cref="DrawWithin"/>) is drawn only
    /// inside the changed area it was given, so it may be drawn in parts with <see cref="DrawPart"/>.
    /// </summary>
    bool DrawsInParts => false;

    /// <summary>
    /// In a layer or frame that <see cref="DrawsInParts"/>: the calls that follow draw only inside
    /// <paramref name="part"/> (a part of the changed area), where the layer is copied in (or the clear
    /// put) first. The engine then sends every call that reaches into the part, in order.
    /// </summary>
    void DrawPart(RectF part)
    {
    }

    /// <summary>
    /// Whether every pixel of the <paramref name="source"/> part of a texture, and of the texels
    /// round it that filtering reads, is opaque: that picture drawn upright with an opaque tint hides
    /// whatever lies under it.
    /// </summary>
    bool IsOpaque(TextureInfo texture, RectF source) => false;

    /// <summary>
    /// From here until <c>WillCover(null)</c>, an opaque picture about to be drawn covers
    /// <paramref name="area"/> whole, so the frame's bottom (the layer's copy) and plain rectangles
    /// drawn before it need not be drawn there. It begins before the frame's first call or before a
    /// <see cref="DrawPart"/>, and ends right before that picture.
    /// </summary>
    void WillCover(RectF? area)
    {
    }
}
