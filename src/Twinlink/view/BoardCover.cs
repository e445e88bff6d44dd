using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game;

namespace Twinlink.View;

/// <summary>
/// Hides the board while a clocked game is paused, so a stopped clock cannot be used to study the
/// tiles: an opaque layer of the board's own colour over the grid (the tiles, the line and the
/// markers), shown while the game manager is paused and taken away when it runs again. A game
/// without a clock has nothing to gain from a pause and stays uncovered.
/// </summary>
public sealed class BoardCover : Behaviour
{
    public GameManager? gameManager;
    public MapUI? map;

    /// <summary>The layer itself, an image on the screen's canvas under the controls and panels.</summary>
    public Image? cover;

    public bool IsCovering => cover is { GameObject.ActiveSelf: true };

    public override void LateUpdate()
    {
        if (cover is null)
            return;
        var covering = gameManager is { HasClock: true, isPause: true, IsGameOver: false } && map is { cells.Count: > 0 };
        if (covering && !IsCovering)
            FitToBoard();
        if (covering != IsCovering)
            cover.GameObject.SetActive(covering);
    }

    /// <summary>Lays the layer over the grid as it stands on the screen, from the first cell to the last, with a margin.</summary>
    private void FitToBoard()
    {
        var camera = Camera.Main;
        if (camera is null || map is null || map.rowNum < 3 || map.colNum < 3)
            return;
        var half = new Vector3(map.cellWidth / 2, map.cellHeight / 2, 0);
        var a = camera.WorldToScreenPoint(map.cellsPos[1, 1] - half);
        var b = camera.WorldToScreenPoint(map.cellsPos[map.rowNum - 2, map.colNum - 2] + half);
        var topLeft = Vector2.Min(a, b) - new Vector2(Margin, Margin);
        var size = Vector2.Abs(b - a) + new Vector2(2 * Margin, 2 * Margin);
        cover!.RectTransform.SetTopLeft(topLeft, size);
    }

    private const float Margin = 8f;
}
