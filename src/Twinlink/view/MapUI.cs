using System.Globalization;
using System.Numerics;
using Twinlink.Board;
using Twinlink.Game;
using Twinlink.Engine;

namespace Twinlink.View;

/// <summary>
/// The board view of a game screen: one tile per interior cell laid out from the camera, the
/// player's taps and selection, the connecting line and the removal of a joined pair, and the
/// read-outs the game manager drives (score, level, countdown, the lose panel). This file lays the
/// board out and keeps the tiles in step with it; MapUI.Selection.cs has the moves and
/// MapUI.Controls.cs the read-outs.
/// </summary>
public partial class MapUI : Component, IMapView
{
    public GameObject? tileTemplate;

    public int[,]? matrix;
    public GameManager? gameManager;
    public GameStrategy gameStrategy;
    public int row;
    public int col;
    public int rowNum;
    public int colNum;
    public float cellWidth;
    public float cellHeight;
    public float minXPos;
    public float minYPos;
    public Vector3[,] cellsPos = new Vector3[0, 0];
    public Dictionary<int, GameObject> cells = new();

    /// <summary>Raised after every layout of a board (the screen frames its camera on it).</summary>
    public event Action<MapUI>? BoardLaidOut;

    /// <summary>
    /// The middle of the grid, border included. The origin offsets use the pitch less 0.1, so this is
    /// not the origin: a little right of it on both boards.
    /// </summary>
    public Vector2 BoardCentre => new(minXPos + (colNum - 1) * cellWidth / 2, minYPos + (rowNum - 1) * cellHeight / 2);

    private ITileSource? tileSource;

    /// <summary>Where the tiles get their pictures, handed over by the screen; none: tiles without pictures.</summary>
    public ITileSource? TileSource
    {
        get => tileSource;
        set
        {
            // Usually handed over after OnEnable has run, so the subscription moves here.
            if (IsActiveAndEnabled && tileSource is not null)
                tileSource.PicturesChanged -= RefreshTilePictures;
            tileSource = value;
            if (IsActiveAndEnabled && tileSource is not null)
                tileSource.PicturesChanged += RefreshTilePictures;
        }
    }

    public override void OnEnable()
    {
        if (tileSource is not null)
            tileSource.PicturesChanged += RefreshTilePictures;
    }

    public override void OnDisable()
    {
        if (tileSource is not null)
            tileSource.PicturesChanged -= RefreshTilePictures;
    }

    void IMapView.Initialize(int[,] matrix, GameManager manager, int strategy) =>
        Initialize(matrix, manager, (GameStrategy)strategy);

    public void Initialize(int[,] matrix, GameManager gameManager, GameStrategy gameStrategy)
    {
        this.gameManager = gameManager;
        this.matrix = matrix;
        row = matrix.GetLength(0);
        col = matrix.GetLength(1);
        this.gameStrategy = gameStrategy;

        if (LevelText is not null)
            LevelText.Text = "Lv." + gameManager.level.ToString(CultureInfo.InvariantCulture);
        if (ScoreText is not null)
            ScoreText.Text = gameManager.score.ToString(CultureInfo.InvariantCulture);

        rowNum = row;
        colNum = col;

        var camera = Camera.Main;
        var h = camera?.OrthographicSize ?? 5f;
        var a = camera?.Aspect ?? 540f / 960f;
        // Single precision and in this order, as the layout is defined; another order moves tiles by thousandths.
        cellHeight = h * 2.22f * 7 / 11 / row;
        cellWidth = h * 2.22f * a / col;
        minXPos = (cellWidth - 0.1f) * -colNum * 0.5f;
        minYPos = (cellHeight - 0.1f) * -rowNum * 0.5f;
        cellsPos = CalCellPos(rowNum, colNum, minXPos, minYPos, cellWidth, cellHeight);

        SizeToCell(firstTarget);
        SizeToCell(secondTarget);
        SizeToCell(imageTarget);
        SizeToCell(keyboardCursor);

        // A new board starts with nothing marked.
        markedKind = 0;
        CreateCardBoard();
        BoardLaidOut?.Invoke(this);
    }

    public Vector3[,] CalCellPos(int rowNum, int colNum, float minXPos, float minYPos, float cellWidth, float cellHeight)
    {
        var positions = new Vector3[rowNum, colNum];
        for (var i = 0; i < rowNum; i++)
            for (var j = 0; j < colNum; j++)
                positions[i, j] = new Vector3(minXPos + j * cellWidth, minYPos + i * cellHeight, i * colNum - j);
        return positions;
    }

    public void CreateCardBoard()
    {
        if (cells.Count == 0)
            CreateCells();
        else
            FillCardsToCells();
        var p = Transform.Position;
        Transform.Position = new Vector3(0, p.Y, p.Z);
    }

    public void CreateCells()
    {
        if (matrix is null)
            return;
        for (var i = 1; i <= rowNum - 2; i++)
            for (var j = 1; j <= colNum - 2; j++)
            {
                var kind = FoldKind(i, j);
                Log.Debug(kind.ToString(CultureInfo.InvariantCulture));
                AddCardToCell(kind, new Cell(i, j), cellWidth, cellHeight);
            }
    }

    public void AddCardToCell(int cardType, Cell cell, float width, float height)
    {
        if (tileTemplate is null)
            return;
        var p = cellsPos[cell.row, cell.col];
        var tile = Instantiate(tileTemplate, Transform);
        var info = tile.GetComponent<ItemInfo>() ?? tile.AddComponent<ItemInfo>();
        info.type = cardType;
        tile.Transform.Position = p;
        tile.Name = cell.row.ToString(CultureInfo.InvariantCulture) + "_" + cell.col.ToString(CultureInfo.InvariantCulture);

        var picture = tile.GetComponent<SpriteRenderer>();
        var sprite = PictureOf(cardType);
        if (picture is not null)
            picture.Sprite = sprite;
        tile.Transform.LocalScale = TileScale(sprite, width, height);

        cells[BaseUtil.GetCellId(cell, row, col)] = tile;
        tile.SetActive(cardType > 0);
    }

    public void FillCardsToCells()
    {
        if (matrix is null)
            return;
        for (var i = 1; i <= rowNum - 2; i++)
            for (var j = 1; j <= colNum - 2; j++)
                FillCardToCell(FoldKind(i, j), new Cell(i, j));
    }

    public void FillCardToCell(int cardType, Cell cell)
    {
        if (!cells.TryGetValue(BaseUtil.GetCellId(cell, row, col), out var tile))
            return;
        var info = tile.GetComponent<ItemInfo>();
        if (info is not null)
            info.type = cardType;
        var picture = tile.GetComponent<SpriteRenderer>();
        if (picture is not null)
            picture.Sprite = PictureOf(cardType);
        tile.SetActive(cardType > 0);
        // A quarter turn still running would turn the refilled tile away again.
        EndTurn(tile.Transform);
        Tween.Kill(tile.Transform);
        tile.Transform.LocalRotation = 0;
        SetTint(tile, RestTint(tile));
    }

    /// <summary>
    /// Re-reads every tile and the score from the matrix, and drops a selection the change may have emptied
    /// and a hint whose tiles may have moved.
    /// </summary>
    public void RefreshBoard()
    {
        SetNonSelectCell(firstSelectCell);
        firstSelectCell = null;
        secondSelectCell = null;
        HideHint();
        FillCardsToCells();
        UpdateScoreTxt();
    }

    public void SwapCard(Cell c1, Cell c2)
    {
        if (!cells.TryGetValue(BaseUtil.GetCellId(c1, row, col), out var t1)
            || !cells.TryGetValue(BaseUtil.GetCellId(c2, row, col), out var t2))
            return;
        var i1 = t1.GetComponent<ItemInfo>();
        var i2 = t2.GetComponent<ItemInfo>();
        if (i1 is null || i2 is null)
            return;
        var k1 = i1.type;
        var k2 = i2.type;
        SetKind(t1, i1, k2);
        SetKind(t2, i2, k1);
        // A marked kind stays marked where it moves to.
        if (markedKind > 0)
        {
            RetintUnselected(t1);
            RetintUnselected(t2);
        }
    }

    /// <summary>Gives every tile the picture of its kind from the tile set now in use.</summary>
    public void RefreshTilePictures()
    {
        if (IsDestroyed)
            return;
        foreach (var tile in cells.Values)
        {
            var info = tile.GetComponent<ItemInfo>();
            var picture = tile.GetComponent<SpriteRenderer>();
            if (info is null || picture is null)
                continue;
            var sprite = PictureOf(info.type);
            picture.Sprite = sprite;
            if (sprite is not null)
                tile.Transform.LocalScale = TileScale(sprite, cellWidth, cellHeight);
        }
    }

    /// <summary>Reads a cell of the board, folding kinds above 18 into 1..12 in the shared matrix itself.</summary>
    private int FoldKind(int i, int j)
    {
        var v = matrix![i, j];
        if (v >= 19)
        {
            v -= 18;
            matrix[i, j] = v;
        }
        return v;
    }

    private void SetKind(GameObject tile, ItemInfo info, int kind)
    {
        info.type = kind;
        var picture = tile.GetComponent<SpriteRenderer>();
        if (picture is not null)
            picture.Sprite = PictureOf(kind);
    }

    private Sprite? PictureOf(int kind) => tileSource?.PictureOf(kind);

    /// <summary>
    /// Scale that makes a tile picture fill 86 % of the cell's width and 83.42 % of its height.
    /// A tile without a picture (kind 0 on a restored board, or a kind the set lacks) is scaled as
    /// the set's pictures are, so it matches the others once a refill gives it one.
    /// </summary>
    private Vector3 TileScale(Sprite? sprite, float width, float height)
    {
        var size = (sprite ?? tileSource?.ReferencePicture)?.Bounds.Size ?? Vector3.One;
        var w = size.X != 0 ? size.X : 1f;
        var h = size.Y != 0 ? size.Y : 1f;
        return new Vector3(MathF.Abs(width / w), MathF.Abs(height * -0.97f / h), 1) * 0.86f;
    }

    private void SizeToCell(GameObject? marker)
    {
        var picture = marker?.GetComponent<SpriteRenderer>();
        if (marker is null || picture?.Sprite is null)
            return;
        var size = picture.Sprite.Bounds.Size;
        if (size.X == 0 || size.Y == 0)
            return;
        marker.Transform.LocalScale = new Vector3(MathF.Abs(cellWidth / size.X), MathF.Abs(cellHeight / size.Y), 1);
    }
}
