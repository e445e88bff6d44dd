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

    /// <summary>How long the "no path" shake of an equal pair that cannot be joined lasts, and how far it goes (world units).</summary>
    public const float NoPathShakeTime = 0.3f;
    public const float NoPathShakeReach = 0.07f;
    private const int NoPathShakeSwings = 3;

    /// <summary>The card faces of an equal pair that cannot be joined flash this colour while they shake.</summary>
    public Color colorNoPath = new(255, 120, 110);

    // Tiles and markers turning away with a removed pair, with the scale each had before the turn.
    private readonly Dictionary<Transform, Vector3> turning = new();
    // Tiles shaking for "no path", with the routine that shakes each and where it rests.
    private readonly Dictionary<GameObject, (Coroutine Routine, Vector3 Home)> shaking = new();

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
            {
                var refused = firstSelectCell;
                firstSelectCell = secondSelectCell;
                HighLightSelectedCard();
                if (IsEqualPair(refused, secondSelectCell))
                    ShowNoPath(refused, secondSelectCell);
                return;
            }
        }
        HighLightSelectedCard();
    }

    /// <summary>Two different cells that hold tiles of one kind: a pair by kind, refused only for want of a path.</summary>
    private bool IsEqualPair(Cell a, Cell b)
    {
        if (matrix is null || (a.row == b.row && a.col == b.col))
            return false;
        var kind = matrix[a.row, a.col];
        return kind > 0 && kind == matrix[b.row, b.col];
    }

    /// <summary>
    /// Moves the marker along with a shaking tile while it is still where it was last put; once the
    /// player has moved it to another tile (or it was hidden), it is left alone.
    /// </summary>
    private static GameObject? FollowWith(GameObject? marker, ref Vector3 markerAt, Vector3 to)
    {
        if (marker is null || !marker.ActiveSelf || marker.Transform.LocalPosition != markerAt)
            return null;
        marker.Transform.LocalPosition = to;
        markerAt = to;
        return marker;
    }

    /// <summary>True while <paramref name="tile"/> shakes for an equal pair that found no path.</summary>
    public bool IsShowingNoPath(GameObject tile) => shaking.ContainsKey(tile);

    /// <summary>Both tiles shake and flash briefly: they are equal, but no path of three segments joins them.</summary>
    private void ShowNoPath(Cell a, Cell b)
    {
        foreach (var cell in new[] { a, b })
        {
            if (!cells.TryGetValue(BaseUtil.GetCellId(cell, row, col), out var tile) || !tile.ActiveSelf)
                continue;
            var rest = tile.Transform.LocalPosition;
            if (shaking.Remove(tile, out var earlier))
            {
                StopCoroutine(earlier.Routine);
                rest = earlier.Home;
            }
            shaking[tile] = (StartCoroutine(Shake(tile, rest)), rest);
        }
    }

    private IEnumerator Shake(GameObject tile, Vector3 rest)
    {
        SetTint(tile, colorNoPath);
        // The selection marker sits on the tile just chosen; it shakes with it for as long as it stays there.
        var marker = imageTarget is { ActiveSelf: true } m && m.Transform.LocalPosition == rest ? m : null;
        var markerAt = rest;
        for (var t = 0f; t < NoPathShakeTime; t += Time.DeltaTime)
        {
            var swing = MathF.Sin(t / NoPathShakeTime * NoPathShakeSwings * 2 * MathF.PI) * (1 - t / NoPathShakeTime);
            var at = rest + new Vector3(swing * NoPathShakeReach, 0, 0);
            tile.Transform.LocalPosition = at;
            marker = FollowWith(marker, ref markerAt, at);
            yield return null;
        }
        tile.Transform.LocalPosition = rest;
        FollowWith(marker, ref markerAt, rest);
        shaking.Remove(tile);
        // The flash ends in whatever tint the tile has earned since: selected or not.
        SetTint(tile, ReferenceEquals(tile, selectedTile) && firstSelectCell is not null ? colorPress : Color.White);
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
        foreach (var tile in new[] { tile1, tile2 })
        {
            if (tile is null)
                continue;
            StopShaking(tile);
            TurnAway(tile.Transform);
            // The selection frame and the hint markers on a removed tile turn with it.
            foreach (var marker in new[] { imageTarget, firstTarget, secondTarget })
            {
                if (marker is { ActiveSelf: true } && SamePlace(marker.Transform.LocalPosition, tile.Transform.LocalPosition))
                    TurnAway(marker.Transform);
            }
        }
        yield return new WaitForSeconds(TurnDuration);

        line?.GameObject.SetActive(false);
        tile1?.SetActive(false);
        tile2?.SetActive(false);
        imageTarget?.SetActive(false);
        firstTarget?.SetActive(false);
        secondTarget?.SetActive(false);
        EndTurns();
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
        EndTurn(imageTarget.Transform);
        imageTarget.SetActive(true);
        // Onto the tile's place of rest, even while it shakes.
        imageTarget.Transform.LocalPosition = shaking.TryGetValue(tile, out var shake) ? shake.Home : tile.Transform.LocalPosition;
    }

    private static bool SamePlace(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.Y - b.Y) < 1e-4f;

    /// <summary>
    /// The quarter turn of a removed tile (or a marker on it). A card taller than it is wide would
    /// reach into its neighbours' pictures when lying on its side, so while it turns it also shrinks
    /// just enough that its turned outline stays inside its own cell.
    /// </summary>
    private void TurnAway(Transform target)
    {
        EndTurn(target);
        var rest = target.LocalScale;
        turning[target] = rest;
        var size = RestSize(target.GameObject);
        var from = target.LocalRotation;
        Tween.Float(target, 0f, 1f, TurnDuration, t =>
        {
            var angle = from + ((90f - from) * t);
            target.LocalRotation = angle;
            target.LocalScale = rest * FitWhileTurned(size.X * MathF.Abs(rest.X), size.Y * MathF.Abs(rest.Y), angle);
        });
    }

    /// <summary>The factor that keeps a w x h picture turned by <paramref name="degrees"/> inside one cell.</summary>
    private float FitWhileTurned(float w, float h, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var cos = MathF.Abs(MathF.Cos(radians));
        var sin = MathF.Abs(MathF.Sin(radians));
        var across = (w * cos) + (h * sin);
        var up = (w * sin) + (h * cos);
        var fit = 1f;
        if (across > cellWidth)
            fit = cellWidth / across;
        if (up > cellHeight)
            fit = MathF.Min(fit, cellHeight / up);
        return fit;
    }

    /// <summary>The extent, at scale 1, of every picture of an object and its children (a card and its face).</summary>
    private static Vector2 RestSize(GameObject target)
    {
        var size = Vector2.Zero;
        foreach (var picture in target.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            if (picture.Sprite is null)
                continue;
            var bounds = picture.Sprite.Bounds.Size;
            var scale = picture.GameObject == target ? Vector3.One : picture.Transform.LocalScale;
            size = Vector2.Max(size, new Vector2(MathF.Abs(bounds.X * scale.X), MathF.Abs(bounds.Y * scale.Y)));
        }
        return size;
    }

    /// <summary>Stops a turn still running and gives the object back its scale and an upright rotation.</summary>
    private void EndTurn(Transform target)
    {
        if (!turning.Remove(target, out var rest))
            return;
        Tween.Kill(target);
        target.LocalScale = rest;
        target.LocalRotation = 0;
    }

    private void EndTurns()
    {
        foreach (var target in turning.Keys.ToArray())
            EndTurn(target);
    }

    private void StopShaking(GameObject tile)
    {
        if (!shaking.Remove(tile, out var shake))
            return;
        StopCoroutine(shake.Routine);
        tile.Transform.LocalPosition = shake.Home;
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
