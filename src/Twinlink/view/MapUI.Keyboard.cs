using System.Numerics;
using Twinlink.Board;
using Twinlink.Engine;

namespace Twinlink.View;

// Play from the keyboard beside the mouse, and the marking of a kind. A cursor moved with the arrows
// or WASD selects with Enter or Space through the tap's own path; a right click on a tile, or M at the
// cursor, tints every tile of that kind until the next click. Neither changes a rule.
public partial class MapUI
{
    /// <summary>The cursor's frame, sized to one cell by every layout; shown while the keyboard is in use.</summary>
    public GameObject? keyboardCursor;

    /// <summary>The cell the cursor is on; kept while the cursor is hidden, none before the first key.</summary>
    public Cell? cursorCell;

    /// <summary>The kind whose tiles are marked, 0 for none.</summary>
    public int markedKind;

    /// <summary>Tint of the card faces of the marked kind.</summary>
    public Color colorMarked = new(120, 185, 255);

    private bool cursorShown;
    private Vector2 lastPointer;

    /// <summary>The cursor is drawn: the keyboard is in use on the board and no button holds the focus.</summary>
    public bool CursorVisible => cursorShown && cursorCell is not null && UiFocus.Current is null;

    public override void LateUpdate()
    {
        if (keyboardCursor is null)
            return;
        var visible = CursorVisible && rowNum > 2 && colNum > 2;
        if (visible)
        {
            // A new board may be another size: the cursor stays on it.
            cursorCell = Clamp(cursorCell!);
            var at = cellsPos[cursorCell.row, cursorCell.col];
            var p = keyboardCursor.Transform.Position;
            keyboardCursor.Transform.Position = new Vector3(at.X, at.Y, p.Z);
        }
        if (keyboardCursor.ActiveSelf != visible)
            keyboardCursor.SetActive(visible);
    }

    /// <summary>
    /// The mouse puts the cursor away when it moves or presses; a left press anywhere clears the
    /// marks, a right press marks the kind under it.
    /// </summary>
    private void ReadPointerUse()
    {
        var pointer = Input.MousePosition;
        var moved = Vector2.DistanceSquared(pointer, lastPointer) > 4f;
        lastPointer = pointer;
        var left = Input.GetMouseButtonDown(0);
        var right = Input.GetMouseButtonDown(1);
        if (moved || left || right)
            cursorShown = false;
        if (left)
            ClearMarks();
        if (right)
        {
            if (!Input.IsPointerOverUI && CellAt(pointer) is { } cell)
                ToggleMarkAt(cell);
            else
                ClearMarks();
        }
    }

    private void ReadBoardKeys()
    {
        if (!Input.AnyKeyDown || gameManager is null || matrix is null || rowNum < 3 || colNum < 3)
            return;
        // Under a popup or the pause dialog the board takes no keys, as it takes no taps.
        if (gameManager.isPause || UiFocus.ModalShown)
            return;

        var step = Step();
        if (step != default)
        {
            // The arrows take the keyboard back from a focused button; the first press only shows the cursor.
            var wasVisible = CursorVisible;
            UiFocus.Clear();
            ShowCursor();
            if (wasVisible)
                cursorCell = Clamp(new Cell(cursorCell!.row + step.Rows, cursorCell.col + step.Cols));
            return;
        }
        var select = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space);
        // Enter on a focused button is the button's.
        if (select && UiFocus.Current is null && ShowCursor())
        {
            ClearMarks();
            if (TakesTaps)
                OnCellTapped(new Cell(cursorCell!.row, cursorCell.col));
            return;
        }
        if (Input.GetKeyDown(KeyCode.M) && ShowCursor())
            ToggleMarkAt(cursorCell!);
    }

    /// <summary>The cursor's move this frame: up is towards the top row (row 0 is the bottom).</summary>
    private static (int Rows, int Cols) Step()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.W))
            return (1, 0);
        // Shift+S is the shuffle's.
        if (Input.GetKeyDown(KeyCode.DownArrow) || (Input.GetKeyDown(KeyCode.S) && !Input.Shift))
            return (-1, 0);
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.A))
            return (0, -1);
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.D))
            return (0, 1);
        return default;
    }

    /// <summary>
    /// Shows the cursor; true when it was already shown, so the key that brought it back only
    /// shows where it is. It comes back on the selected tile, else where it was, else on the top
    /// left tile.
    /// </summary>
    private bool ShowCursor()
    {
        var wasShown = CursorVisible;
        if (!cursorShown)
            cursorCell = firstSelectCell is not null ? new Cell(firstSelectCell.row, firstSelectCell.col) : cursorCell ?? FirstTileCell();
        cursorShown = true;
        cursorCell = Clamp(cursorCell!);
        return wasShown;
    }

    /// <summary>The first tile in reading order (top row first), or the top left cell of an empty board.</summary>
    private Cell FirstTileCell()
    {
        for (var i = rowNum - 2; i >= 1; i--)
            for (var j = 1; j <= colNum - 2; j++)
            {
                if (matrix![i, j] > 0)
                    return new Cell(i, j);
            }
        return new Cell(rowNum - 2, 1);
    }

    private Cell Clamp(Cell cell)
    {
        var r = Math.Clamp(cell.row, 1, rowNum - 2);
        var c = Math.Clamp(cell.col, 1, colNum - 2);
        return r == cell.row && c == cell.col ? cell : new Cell(r, c);
    }

    /// <summary>Marks the kind at <paramref name="cell"/>; on an empty cell or the kind already marked, clears the marks.</summary>
    public void ToggleMarkAt(Cell cell)
    {
        var kind = matrix is null ? 0 : matrix[cell.row, cell.col];
        if (kind <= 0 || kind == markedKind)
            ClearMarks();
        else
            Mark(kind);
    }

    public void Mark(int kind)
    {
        markedKind = kind;
        foreach (var tile in cells.Values)
            RetintUnselected(tile);
    }

    public void ClearMarks()
    {
        if (markedKind == 0)
            return;
        markedKind = 0;
        foreach (var tile in cells.Values)
            RetintUnselected(tile);
    }

    /// <summary>The face tint of a tile that is not selected: the mark's for the marked kind, else none.</summary>
    private Color RestTint(GameObject tile) =>
        markedKind > 0 && tile.GetComponent<ItemInfo>()?.type == markedKind ? colorMarked : Color.White;

    private void RetintUnselected(GameObject tile)
    {
        if (!IsSelectedTile(tile))
            SetTint(tile, RestTint(tile));
    }

    private bool IsSelectedTile(GameObject tile) => IsTileOf(firstSelectCell, tile) || IsTileOf(secondSelectCell, tile);

    private bool IsTileOf(Cell? cell, GameObject tile) =>
        cell is not null && cells.TryGetValue(BaseUtil.GetCellId(cell, row, col), out var t) && ReferenceEquals(t, tile);
}
