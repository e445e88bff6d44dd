/*
 * Checks that RefreshBoard alone brings tiles, score label and selection back in line after the
 * matrix and the manager's score were changed directly.
 */
using System.Globalization;
using Twinlink.Tests.Board;

namespace Twinlink.Tests.View;

[Collection("Singletons")]
public sealed class MapUIRefreshTest
{
    [Fact]
    public void A_refresh_redraws_every_tile_and_the_score_from_the_board_and_drops_the_selection()
    {
        using var rig = new BoardRig(12);
        // Leaves one cell selected, so that the refresh has a selection to drop.
        rig.PressCell(1, 1);
        Assert.NotNull(rig.Map.firstSelectCell);

        // The board changed under the view, as an undo changes it: kinds moved, cells emptied and filled.
        var matrix = rig.Matrix;
        (matrix[1, 1], matrix[2, 3]) = (matrix[2, 3], matrix[1, 1]);
        // A cell set to 0 must hide its tile but keep it, as the lookup below still expects one
        // there.
        matrix[3, 4] = 0;
        matrix[5, 10] = 0;
        rig.Manager.score = 42;

        rig.Map.RefreshBoard();

        foreach (var (r, c) in Boards.Interior(matrix))
        {
            var tile = rig.Tile(r, c);
            Assert.Equal(matrix[r, c], BoardRig.KindOf(tile));
            Assert.Equal(matrix[r, c] != 0, tile.ActiveSelf);
        }
        Assert.Null(rig.Map.firstSelectCell);
        Assert.Null(rig.Map.secondSelectCell);
        Assert.Equal(42.ToString(CultureInfo.InvariantCulture), rig.Map.ScoreText!.Text);
    }
}
