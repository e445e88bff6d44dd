/*
 * Checks that the map draws from the ITileSource it was handed and listens to that one only, while
 * it is active. NamedTiles stands in as the source: its sprites are named by set and kind, so
 * PictureName can tell which source and set a tile was last drawn from.
 */
using Twinlink.Board;
using Twinlink.Engine;
using Twinlink.View;

namespace Twinlink.Tests.View;

/// <summary>The board shows the pictures of the source it is handed, and follows that source's changes only.</summary>
[Collection("Singletons")]
public sealed class MapUITileSourceTest
{
    private sealed class NamedTiles(HeadlessHost host, string set) : ITileSource
    {
        /// <summary>
        /// Keeps one sprite per name, so asking again for the same set and kind returns the same
        /// object.
        /// </summary>
        private readonly Dictionary<string, Sprite> made = [];

        public string Set { get; private set; } = set;

        /// <summary>
        /// The event is null when nobody subscribes, which counts as 0.
        /// </summary>
        public int Listeners => PicturesChanged?.GetInvocationList().Length ?? 0;

        public Sprite? PictureOf(int kind)
        {
            if (kind <= 0)
                return null;
            var name = Set + kind;
            if (!made.TryGetValue(name, out var sprite))
                made[name] = sprite = Sprite.Create(name, host.Renderer.CreateTexture(name, 64, 64));
            return sprite;
        }

        public Sprite? ReferencePicture => PictureOf(1);

        public event Action? PicturesChanged;

        public void Switch(string set)
        {
            // The set changes before the event is raised, because listeners ask for their pictures
            // during the call.
            Set = set;
            PicturesChanged?.Invoke();
        }
    }

    private static string? PictureName(MapUI view, int row, int col) =>
        view.cells[BaseUtil.GetCellId(new Cell(row, col), view.row, view.col)].GetComponent<SpriteRenderer>()!.Sprite?.Name;

    [Fact]
    public void A_source_handed_after_enabling_draws_the_tiles_and_only_the_current_source_redraws_them()
    {
        using var rig = new BoardRig(41);
        var view = new GameObject("HandedMap").AddComponent<MapUI>();
        view.tileTemplate = rig.Map.tileTemplate;
        var first = new NamedTiles(rig.Host, "a");
        view.TileSource = first;
        view.Initialize(MapUILayoutTest.Board(7, 12, (1, 1, 3), (4, 6, 3)), rig.Manager, GameStrategy.Normal);
        Assert.Equal(("a3", "a3"), (PictureName(view, 1, 1), PictureName(view, 4, 6)));
        // An empty cell has kind 0, for which the source gives no picture.
        Assert.Null(PictureName(view, 2, 2));

        first.Switch("b");
        Assert.Equal(("b3", "b3"), (PictureName(view, 1, 1), PictureName(view, 4, 6)));

        var second = new NamedTiles(rig.Host, "c");
        view.TileSource = second;
        Assert.Equal((0, 1), (first.Listeners, second.Listeners));
        first.Switch("d");
        // Handing over a source does not itself redraw, so the tile keeps "b3" and shows neither
        // "c3" nor "d3" until the second source reports a change.
        Assert.Equal("b3", PictureName(view, 1, 1));
        second.Switch("e");
        Assert.Equal("e3", PictureName(view, 1, 1));

        view.GameObject.SetActive(false);
        Assert.Equal(0, second.Listeners);
        view.GameObject.SetActive(true);
        // Exactly one again: going inactive and back must not leave a double subscription.
        Assert.Equal(1, second.Listeners);
    }
}
