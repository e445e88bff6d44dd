using System.Collections;
using System.Numerics;
using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Game;
using Twinlink.Engine;

namespace Twinlink.View;

// The player's side of a move: taps, the selection, the connecting line and the removal of a joined pair.
public partial class MapUI
{
    public const float LineWidth = 0.15f;
    public const float TurnDelay = 0.05f;
    public const float TurnDuration = 0.2f;

    public Cell? firstSelectCell;
    public Cell? secondSelectCell;
    public GameObject? selectedTile;
    public List<Cell> cellsOnLine = new();
    public GameObject? imageTarget;
    public Color colorPress = new(255, 214, 102);
    public LineRenderer? line;
    public bool hasHint;

    public override void Update()
    {
        ReadPointerUse();
        ReadBoardKeys();
        if (!Input.GetMouseButtonDown(0) || !TakesTaps)
            return;
        // A press that lands on a button belongs to the button, not to the board under it.
        if (Input.IsPointerOverUI)
            return;
        if (CellAt(Input.MousePosition) is { } cell)
            OnCellTapped(cell);
    }

    /// <summary>Taps are read only while a level is played and the game is not paused.</summary>
    private bool TakesTaps =>
        gameManager is { State: GameState.EnterLevel, isPause: false } && matrix is not null;

    /// <summary>The interior cell under a screen point, or none (the border and outside the board).</summary>
    private Cell? CellAt(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera is null || matrix is null)
            return null;
        var p = camera.ScreenToWorldPoint(screenPoint);
        // Truncated towards zero: a little left of or below the grid also gives 0, a border index.
        var c = (int)((p.X - minXPos + cellWidth / 2) / cellWidth);
        if (c < 1 || c > colNum - 2)
            return null;
        var r = (int)((p.Y - minYPos + cellHeight / 2) / cellHeight);
        if (r < 1 || r > rowNum - 2)
            return null;
        return new Cell(r, c);
    }

    /// <summary>A tap that landed on an interior cell.</summary>
    public void OnCellTapped(Cell cell)
    {
        if (gameManager?.matrix is null)
            return;
        if (firstSelectCell is null)
            firstSelectCell = cell;
        else
        {
            secondSelectCell = cell;
            cellsOnLine.Clear();
            cellsOnLine = CoreGame.GetWayBetweenTwoCell(gameManager.matrix, firstSelectCell, secondSelectCell);
            if (cellsOnLine.Count > 0)
            {
                gameManager.StateMachineChange?.Invoke(GameState.Matching, null);
                gameManager.DoPair(firstSelectCell, secondSelectCell);
                StartCoroutine(DoPair());
                hasHint = false;
            }
            else
                firstSelectCell = secondSelectCell;
        }
        HighLightSelectedCard();
    }

    public void HighLightSelectedCard()
    {
        if (selectedTile)
            SetTint(selectedTile!, RestTint(selectedTile!));
        if (firstSelectCell is null || !cells.TryGetValue(BaseUtil.GetCellId(firstSelectCell, row, col), out var tile))
            return;
        selectedTile = tile;
        if (tile.ActiveSelf)
        {
            ShowMarkerOn(tile);
            SetTint(tile, colorPress);
            GameSounds.Play(SoundClips.Click);
        }
        else
            imageTarget?.SetActive(false);

        if (secondSelectCell is null || ReferenceEquals(secondSelectCell, firstSelectCell))
            return;
        if (!cells.TryGetValue(BaseUtil.GetCellId(secondSelectCell, row, col), out var second))
            return;
        ShowMarkerOn(second);
        if (second.ActiveSelf)
            GameSounds.Play(SoundClips.Click);
        SetTint(second, colorPress);
    }

    public void SetNonSelectCell(Cell? cell)
    {
        if (cell is not null && cells.TryGetValue(BaseUtil.GetCellId(cell, row, col), out var tile))
            SetTint(tile, RestTint(tile));
        imageTarget?.SetActive(false);
    }

    public void DrawLine()
    {
        if (line is null)
            return;
        line.GameObject.SetActive(true);
        line.SortingLayerName = SortingLayers.Foreground;
        line.StartWidth = LineWidth;
        line.EndWidth = LineWidth;
        var points = new Vector3[cellsOnLine.Count];
        for (var k = 0; k < points.Length; k++)
            points[k] = cellsPos[cellsOnLine[k].row, cellsOnLine[k].col];
        line.SetPositions(points);
    }

    /// <summary>The removal of a joined pair, from the line to the end-of-move check.</summary>
    public IEnumerator DoPair()
    {
        var first = firstSelectCell!;
        var second = secondSelectCell!;
        cells.TryGetValue(BaseUtil.GetCellId(first, row, col), out var tile1);
        cells.TryGetValue(BaseUtil.GetCellId(second, row, col), out var tile2);
        DrawLine();
        yield return new WaitForSeconds(TurnDelay);

        UpdateScoreTxt();
        if (tile1 is not null)
            Tween.LocalRotate(tile1.Transform, 90f, TurnDuration);
        if (tile2 is not null)
            Tween.LocalRotate(tile2.Transform, 90f, TurnDuration);
        yield return new WaitForSeconds(TurnDuration);

        line?.GameObject.SetActive(false);
        tile1?.SetActive(false);
        tile2?.SetActive(false);
        imageTarget?.SetActive(false);
        firstTarget?.SetActive(false);
        secondTarget?.SetActive(false);
        GameSounds.Play(SoundClips.GetScore);
        yield return null;

        RefreshCollapsed(first, second);
        yield return null;

        SetNonSelectCell(first);
        SetNonSelectCell(second);
        firstSelectCell = null;
        secondSelectCell = null;
        yield return null;

        var manager = gameManager;
        if (manager is null)
            yield break;
        manager.CheckGameState();
        if (manager.State == GameState.Matching)
            manager.StateMachineChange?.Invoke(GameState.EnterLevel, null);
    }

    private void RefreshCollapsed(Cell first, Cell second)
    {
        switch (gameStrategy)
        {
            case GameStrategy.Bottom:
            case GameStrategy.Top:
            case GameStrategy.TopAndBottom:
            case GameStrategy.YCenter:
                RefillColumn(first.col);
                if (second.col != first.col)
                    RefillColumn(second.col);
                break;
            case GameStrategy.Left:
            case GameStrategy.Right:
            case GameStrategy.LeftAndRight:
            case GameStrategy.XCenter:
                RefillRow(first.row);
                if (second.row != first.row)
                    RefillRow(second.row);
                break;
            default:
                // Nothing slid; the two emptied cells are refilled so their tiles say kind 0, as they look.
                FillCardToCell(matrix![first.row, first.col], first);
                FillCardToCell(matrix[second.row, second.col], second);
                break;
        }
    }

    private void RefillColumn(int j)
    {
        for (var i = 1; i <= rowNum - 2; i++)
            FillCardToCell(matrix![i, j], new Cell(i, j));
    }

    private void RefillRow(int i)
    {
        for (var j = 1; j <= colNum - 2; j++)
            FillCardToCell(matrix![i, j], new Cell(i, j));
    }

    private void ShowMarkerOn(GameObject tile)
    {
        if (imageTarget is null)
            return;
        imageTarget.SetActive(true);
        imageTarget.Transform.LocalPosition = tile.Transform.LocalPosition;
    }

    private static void SetTint(GameObject tile, Color color)
    {
        if (tile.Transform.ChildCount == 0)
            return;
        var mark = tile.Transform.GetChild(0).GameObject.GetComponent<SpriteRenderer>();
        if (mark is not null)
            mark.Color = color;
    }
}
