using System.Collections;
using System.Globalization;
using System.Numerics;
using Twinlink.Audio;
using Twinlink.Board;
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;

namespace Twinlink.View;

/// <summary>
/// The board view of a game screen: one tile per interior cell laid out from the camera, the
/// player's taps and selection, the connecting line and the removal of a joined pair, and the
/// read-outs the game manager drives (score, level, countdown, the lose panel).
/// </summary>
public class MapUI : Component, IMapView
{
    public const float LineWidth = 0.15f;
    public const float TurnDelay = 0.05f;
    public const float TurnDuration = 0.2f;

    public GameObject? tileTemplate;
    public GameObject? firstTarget;
    public GameObject? secondTarget;
    public Label? LevelText;
    public Label? ScoreText;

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

    public Cell? firstSelectCell;
    public Cell? secondSelectCell;
    public GameObject? selectedTile;
    public List<Cell> cellsOnLine = new();
    public GameObject? imageTarget;
    public Color colorPress = new(255, 214, 102);
    public LineRenderer? line;
    public bool hasHint;

    public Image? countDownBar;
    public Label? countdownText;

    /// <summary>What the screen shows when the game is lost (the popup stack replaces it later).</summary>
    public GameObject? losePanel;

    /// <summary>Raised after every layout of a board (the screen frames its camera on it).</summary>
    public event Action<MapUI>? BoardLaidOut;

    /// <summary>
    /// The middle of the grid, border included. The origin offsets use the pitch less 0.1, so this is
    /// not the origin: a little right of it on both boards.
    /// </summary>
    public Vector2 BoardCentre => new(minXPos + (colNum - 1) * cellWidth / 2, minYPos + (rowNum - 1) * cellHeight / 2);

    public override void Start()
    {
        // The time label rides on the countdown bar.
        if (countdownText is null && countDownBar is not null)
            countdownText = countDownBar.GetComponentInChildren<Label>();
    }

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
        Tween.Kill(tile.Transform);
        tile.Transform.LocalRotation = 0;
        SetTint(tile, Color.White);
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
    }

    public override void Update()
    {
        if (!Input.GetMouseButtonDown(0))
            return;
        var manager = gameManager;
        if (manager is null || matrix is null || manager.State != GameState.EnterLevel || manager.isPause)
            return;
        // A press that lands on a button belongs to the button, not to the board under it.
        if (Input.IsPointerOverUI)
            return;
        var camera = Camera.Main;
        if (camera is null)
            return;

        var p = camera.ScreenToWorldPoint(Input.MousePosition);
        // Truncated towards zero: a little left of or below the grid also gives 0, a border index.
        var c = (int)((p.X - minXPos + cellWidth / 2) / cellWidth);
        if (c < 1 || c > colNum - 2)
            return;
        var r = (int)((p.Y - minYPos + cellHeight / 2) / cellHeight);
        if (r < 1 || r > rowNum - 2)
            return;
        OnCellTapped(new Cell(r, c));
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
            SetTint(selectedTile!, Color.White);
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
            SetTint(tile, Color.White);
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

    public void UpdateScoreTxt()
    {
        if (ScoreText is not null && gameManager is not null)
            ScoreText.Text = gameManager.score.ToString(CultureInfo.InvariantCulture);
    }

    public void UpdateCountDownBar(float fillAmount)
    {
        if (countdownText is not null && gameManager is not null)
        {
            var remain = MathF.Max(0f, gameManager.remainTime);
            var minutes = (int)(remain / 60);
            var seconds = (int)(remain % 60);
            countdownText.Text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
        }
        if (countDownBar is not null)
            countDownBar.FillAmount = fillAmount;
    }

    /// <summary>This game shows no guide text.</summary>
    public void UpdateGuideText(string text)
    {
    }

    public void ShowLoseDialog()
    {
        losePanel?.SetActive(true);
        // A lost game is no longer offered for resuming; the record itself stays.
        Settings.HasSave = 0;
        Settings.Flush();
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

    private void SetKind(GameObject tile, ItemInfo info, int kind)
    {
        info.type = kind;
        var picture = tile.GetComponent<SpriteRenderer>();
        if (picture is not null)
            picture.Sprite = PictureOf(kind);
    }

    private Sprite? PictureOf(int kind) => tileSource?.PictureOf(kind);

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
