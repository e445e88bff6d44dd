using System.Numerics;
using Twinlink.Engine;

namespace Twinlink.Desktop;

/// <summary>
/// A screen for the window tests (--screen AtlasTest): both tile sets loaded one after the other,
/// 36 pictures on three shelves of the atlas page, so the page grows twice and the first shelves
/// are copied into taller textures; then the first <see cref="Shown"/> are drawn at their own size
/// on a plain ground, where the test compares them with their files.
/// </summary>
internal static class AtlasTestScreen
{
    public const string Name = "AtlasTest";
    public const int Shown = 28;
    public static readonly string[] Sets = ["Atlas/CardSprites", "Atlas/CardSprites2"];
    public static readonly Color Ground = new(40, 40, 40);

    /// <summary>Where picture <paramref name="index"/> is drawn, top left, in window pixels.</summary>
    public static Vector2 PlaceOf(int index) => new(6 + ((index % 4) * 132), 6 + ((index / 4) * 132));

    public static void Build()
    {
        new GameObject("Main Camera").AddComponent<Camera>().BackgroundColor = Ground;
        var pictures = Sets.SelectMany(Resources.LoadAllSprites).ToList();
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < Shown && i < pictures.Count; i++)
        {
            var image = new GameObject("Picture" + i, canvas.Transform).AddComponent<Image>();
            image.Sprite = pictures[i];
            image.RectTransform.SetTopLeft(PlaceOf(i), new Vector2(pictures[i].Rect.Width, pictures[i].Rect.Height));
        }
    }
}
