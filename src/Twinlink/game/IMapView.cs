using Twinlink.Board;

namespace Twinlink.Game;

/// <summary>
/// What the game manager asks of the board view. The manager runs a whole game without one
/// (tests, tools); a screen plugs its view in through <see cref="GameManager.mapUI"/>.
/// </summary>
public interface IMapView
{
    /// <summary>Builds the tiles from a new or restored board (later boards refill the same tiles).</summary>
    void Initialize(int[,] matrix, GameManager manager, int strategy);

    /// <summary>The board changed in place in more than a pair's lines (an undo): every tile follows the matrix again.</summary>
    void RefreshBoard();

    /// <summary>The two cells exchanged their kinds during a reshuffle; the tiles follow without moving.</summary>
    void SwapCard(Cell cell1, Cell cell2);

    /// <summary>The game is lost: open the lose popup.</summary>
    void ShowLoseDialog();

    /// <summary>Fill of the countdown bar, 0..1 (may exceed 1 after bought time).</summary>
    void UpdateCountDownBar(float fillAmount);

    /// <summary>The text of the next joinable pair, such as "(2,3)-(2,4)".</summary>
    void UpdateGuideText(string text);
}
