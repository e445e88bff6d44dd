using System.Buffers.Binary;
using System.Globalization;
using Twinlink.Engine;

namespace Twinlink.Foundation;

/// <summary>
/// Every value the game keeps between runs, over <see cref="Store"/>. Slot values live under the key text
/// followed by the digit of <see cref="SaveMode"/> at the moment of the access. Nothing here flushes.
/// </summary>
public static class Settings
{
    public const string SEARCH_NUM = "SEARCH_NUM";
    public const string SHUFFE_NUM = "SHUFFE_NUM";
    public const string TIME_NUM = "TIME_NUM";
    public const string HAS_SAVE = "HAS_SAVE";
    public const string GAME_MODE = "GAME_MODE";
    public const string DIFFICULT_LEVER = "DIFFICULT_LEVER";
    public const string LEVEL = "LEVEL";
    public const string SCORE = "SCORE";
    public const string REMAIN_TIME = "REMAIN_TIME";
    public const string PAIR_NUM = "PAIR_NUM";
    public const string MATRIX = "MATRIX";
    public const string THEME = "THEME";
    public const string THEME_PATH = "CardSprites";
    public const string THEME_PATH2 = "CardSprites2";
    public const string CURRENT_THEME = "CURRENT_THEME";
    public const string THEME_CHANGED = "ThemeChanged";

    // Keys without a slot digit, written straight through the store by the home screen, the modes,
    // the audio switches and the themes.
    public const string BEST_SCORE = "bestscore";
    public const string MUSIC = "Music";
    public const string SOUND = "Sound";
    public const string UNLOCK_SUFFIX = "unlock";
    public const string ONLY_CLEARABLE_DEALS = "ONLY_CLEARABLE_DEALS";
    public const string PACKAGE_ID = "PACKAGE_ID";

    // The desktop window as the player left it: the windowed place and size, and whether it filled the monitor.
    public const string WINDOW_X = "WINDOW_X";
    public const string WINDOW_Y = "WINDOW_Y";
    public const string WINDOW_WIDTH = "WINDOW_WIDTH";
    public const string WINDOW_HEIGHT = "WINDOW_HEIGHT";
    public const string WINDOW_FULLSCREEN = "WINDOW_FULLSCREEN";

    /// <summary>The keys of a slot's saved game, the flag that offers it included (not its theme).</summary>
    public static readonly IReadOnlyList<string> SavedGameKeys =
        [HAS_SAVE, GAME_MODE, DIFFICULT_LEVER, LEVEL, SCORE, REMAIN_TIME, SEARCH_NUM, SHUFFE_NUM, PAIR_NUM, TIME_NUM, MATRIX];

    /// <summary>The game's own app id, which the store page and sharing point to unless the store says otherwise.</summary>
    public const string DefaultPackageId = "com.twinlink.game";

    /// <summary>Type tag of an integer-array value: 32-bit integers.</summary>
    public const byte Int32ArrayTag = 1;

    static Settings() => GameHost.RegisterSingletonReset(Reset);

    /// <summary>
    /// The store every accessor uses: an empty one in memory after every host start; the desktop
    /// runner puts the on-disk one in once its host exists.
    /// </summary>
    public static IPrefsStore Store { get; set; } = new MemoryPrefsStore();

    /// <summary>The save slot (0 normal board, 1 hard board). In memory only: 0 after every start.</summary>
    public static int SaveMode { get; set; }

    private static void Reset()
    {
        // The store belongs to whoever opened it; a new host only stops using it.
        Store = new MemoryPrefsStore();
        SaveMode = 0;
    }

    /// <summary>The key of <paramref name="key"/> in the current slot, composed afresh on every access.</summary>
    public static string SlotKey(string key) => key + SaveMode.ToString(CultureInfo.InvariantCulture);

    public static int SearchNum { get => GetSlotInt(SEARCH_NUM); set => SetSlotInt(SEARCH_NUM, value); }
    public static int ShuffeNum { get => GetSlotInt(SHUFFE_NUM); set => SetSlotInt(SHUFFE_NUM, value); }
    public static int TimeNum { get => GetSlotInt(TIME_NUM); set => SetSlotInt(TIME_NUM, value); }
    public static int HasSave { get => GetSlotInt(HAS_SAVE); set => SetSlotInt(HAS_SAVE, value); }

    /// <summary>Whether save slot <paramref name="slot"/> holds a game to resume, read without selecting the slot.</summary>
    public static bool HasSaveIn(int slot) => Store.GetInt(HAS_SAVE + slot.ToString(CultureInfo.InvariantCulture)) != 0;
    public static int GameMode { get => GetSlotInt(GAME_MODE); set => SetSlotInt(GAME_MODE, value); }
    public static int DifficultLevel { get => GetSlotInt(DIFFICULT_LEVER); set => SetSlotInt(DIFFICULT_LEVER, value); }
    public static int Level { get => GetSlotInt(LEVEL); set => SetSlotInt(LEVEL, value); }
    public static int Score { get => GetSlotInt(SCORE); set => SetSlotInt(SCORE, value); }
    public static int RemainTime { get => GetSlotInt(REMAIN_TIME); set => SetSlotInt(REMAIN_TIME, value); }
    public static int PairNum { get => GetSlotInt(PAIR_NUM); set => SetSlotInt(PAIR_NUM, value); }

    /// <summary>The slot's board; empty when missing or damaged.</summary>
    public static int[] Matrix { get => GetIntArray(SlotKey(MATRIX)); set => SetIntArray(SlotKey(MATRIX), value); }

    /// <summary>The slot's theme id, or null when none was chosen.</summary>
    public static string? CurrentTheme
    {
        get
        {
            var key = SlotKey(CURRENT_THEME);
            return Store.HasKey(key) ? Store.GetString(key) : null;
        }
        set => Store.SetString(SlotKey(CURRENT_THEME), value ?? "");
    }

    public static string Theme { get => Store.GetString(SlotKey(THEME), THEME_PATH); set => Store.SetString(SlotKey(THEME), value); }

    public static bool ThemeChanged { get => GetFlag(THEME_CHANGED); set => SetFlag(THEME_CHANGED, value); }

    /// <summary>Best time-mode score over every game.</summary>
    public static int BestScore { get => Store.GetInt(BEST_SCORE); set => Store.SetInt(BEST_SCORE, value); }

    /// <summary>Music switch: on unless 0 is stored.</summary>
    public static bool MusicOn { get => Store.GetInt(MUSIC, 1) != 0; set => Store.SetInt(MUSIC, value ? 1 : 0); }

    /// <summary>Sound-effect switch: on unless 0 is stored.</summary>
    public static bool SoundOn { get => Store.GetInt(SOUND, 1) != 0; set => Store.SetInt(SOUND, value ? 1 : 0); }

    /// <summary>Deal again until the board can be cleared without a reshuffle: off unless 1 is stored.</summary>
    public static bool OnlyClearableDeals { get => GetFlag(ONLY_CLEARABLE_DEALS); set => SetFlag(ONLY_CLEARABLE_DEALS, value); }

    /// <summary>The app id the store page is opened for: a build under another id stores its own.</summary>
    public static string PackageId { get => Store.GetString(PACKAGE_ID, DefaultPackageId); set => Store.SetString(PACKAGE_ID, value); }

    /// <summary>The window's place and size when it was last a window (not fullscreen); null until first stored.</summary>
    public static WindowRect? Window
    {
        get => Store.HasKey(WINDOW_WIDTH) && Store.HasKey(WINDOW_HEIGHT)
            ? new WindowRect(Store.GetInt(WINDOW_X), Store.GetInt(WINDOW_Y), Store.GetInt(WINDOW_WIDTH), Store.GetInt(WINDOW_HEIGHT))
            : null;
        set
        {
            if (value is not { } rect)
                return;
            Store.Batch(w =>
            {
                w.SetInt(WINDOW_X, rect.X);
                w.SetInt(WINDOW_Y, rect.Y);
                w.SetInt(WINDOW_WIDTH, rect.Width);
                w.SetInt(WINDOW_HEIGHT, rect.Height);
            });
        }
    }

    /// <summary>Whether the window filled its monitor when the game last ended: off unless 1 is stored.</summary>
    public static bool Fullscreen { get => GetFlag(WINDOW_FULLSCREEN); set => SetFlag(WINDOW_FULLSCREEN, value); }

    /// <summary>
    /// Forgets the saved game of every slot (0 to <paramref name="slots"/> - 1) in one transaction: the
    /// flag that offers it and its record. Themes, best scores and switches stay.
    /// </summary>
    public static void ClearSavedGames(int slots)
    {
        var emptyBoard = EncodeIntArray([]);
        Store.Batch(w =>
        {
            for (var slot = 0; slot < slots; slot++)
            {
                var digit = slot.ToString(CultureInfo.InvariantCulture);
                foreach (var key in SavedGameKeys)
                {
                    if (key == MATRIX)
                        w.SetString(key + digit, emptyBoard);
                    else
                        w.SetInt(key + digit, 0);
                }
            }
        });
    }

    /// <summary>Key of the best final score of a mode and difficulty, such as "TimeNormal".</summary>
    public static string BestScoreKey<TMode, TLevel>(TMode mode, TLevel difficultLevel)
        where TMode : struct, Enum
        where TLevel : struct, Enum
        => mode.ToString() + difficultLevel.ToString();

    /// <summary>Key of a theme's unlock flag.</summary>
    public static string UnlockKey(string themeId) => themeId + UNLOCK_SUFFIX;

    // Saturating: a wrapped counter would be saved negative and the record thrown away at the next start.
    public static void AddSearch(int n) => SearchNum = Saturating.Add(SearchNum, n);
    public static void SpendSearch(int n) => SearchNum = Saturating.Add(SearchNum, -n);
    public static void AddShuffe(int n) => ShuffeNum = Saturating.Add(ShuffeNum, n);
    public static void SpendShuffe(int n) => ShuffeNum = Saturating.Add(ShuffeNum, -n);
    public static void AddTime(int n) => TimeNum = Saturating.Add(TimeNum, n);
    public static void SpendTime(int n) => TimeNum = Saturating.Add(TimeNum, -n);

    /// <summary>
    /// Writes the whole saved-game record into the current slot as one transaction, so a crash leaves the
    /// previous record or this one, never a mix. With <paramref name="offerForResume"/> the same transaction
    /// sets <see cref="HasSave"/> to 1: a new game's first record, so the flag never stands over an older one.
    /// </summary>
    /// <remarks>
    /// With <paramref name="progress"/>, what the game's record will need is kept for the slot in the same
    /// transaction (beside the record's keys, not among them).
    /// </remarks>
    public static void WriteSavedGame(SavedGameRecord record, bool offerForResume = false, GameProgress? progress = null)
    {
        ArgumentNullException.ThrowIfNull(record);
        var matrix = EncodeIntArray(record.Matrix);
        void Write(IPrefsWriter w)
        {
            if (offerForResume)
                w.SetInt(SlotKey(HAS_SAVE), 1);
            w.SetInt(SlotKey(GAME_MODE), record.GameMode);
            w.SetInt(SlotKey(DIFFICULT_LEVER), record.DifficultLevel);
            w.SetInt(SlotKey(LEVEL), record.Level);
            w.SetInt(SlotKey(SCORE), record.Score);
            w.SetInt(SlotKey(REMAIN_TIME), record.RemainTime);
            w.SetInt(SlotKey(SEARCH_NUM), record.SearchNum);
            w.SetInt(SlotKey(SHUFFE_NUM), record.ShuffeNum);
            w.SetInt(SlotKey(PAIR_NUM), record.PairNum);
            w.SetInt(SlotKey(TIME_NUM), record.TimeNum);
            w.SetString(SlotKey(MATRIX), matrix);
        }

        if (progress is null)
            Store.Batch(Write);
        else if (Store is IGameRecordStore records)
            records.BatchWithProgress(Write, SaveMode, progress);
        else
        {
            Store.Batch(Write);
            GameRecords.WriteProgress(SaveMode, progress);
        }
    }

    /// <summary>The current slot's record as stored (zeros and an empty board where nothing was written).</summary>
    public static SavedGameRecord ReadSavedGame()
        => new(GameMode, DifficultLevel, Level, Score, RemainTime, SearchNum, ShuffeNum, PairNum, TimeNum, Matrix);

    /// <summary>A flag: true only when exactly 1 is stored.</summary>
    public static bool GetFlag(string key) => Store.GetInt(key) == 1;

    public static void SetFlag(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    /// <summary>An integer array stored under <paramref name="key"/>; empty when missing or damaged (the damage is logged).</summary>
    public static int[] GetIntArray(string key)
    {
        if (!Store.HasKey(key))
            return [];
        return DecodeIntArray(key, Store.GetString(key));
    }

    public static void SetIntArray(string key, int[] value) => Store.SetString(key, EncodeIntArray(value));

    /// <summary>Base64 of the tag byte 1 followed by each element as four little-endian bytes.</summary>
    public static string EncodeIntArray(int[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var block = new byte[4 * value.Length + 1];
        block[0] = Int32ArrayTag;
        for (var k = 0; k < value.Length; k++)
            BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1 + 4 * k), value[k]);
        return Convert.ToBase64String(block);
    }

    /// <summary>
    /// Reads <paramref name="text"/> as stored under <paramref name="key"/>. Text that is not Base64, or a block
    /// of a bad length, logs "Corrupt preference file for" the key; a block of another type logs " is not a ".
    /// Both give an empty array; nothing is thrown.
    /// </summary>
    public static int[] DecodeIntArray(string key, string? text)
    {
        byte[] block;
        try
        {
            block = Convert.FromBase64String(text ?? "");
        }
        catch (FormatException)
        {
            block = [];
        }

        if (block.Length == 0 || (block.Length - 1) % 4 != 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return [];
        }
        if (block[0] != Int32ArrayTag)
        {
            Log.Error(key + " is not a " + "Int32" + " array");
            return [];
        }

        var result = new int[(block.Length - 1) / 4];
        for (var k = 0; k < result.Length; k++)
            result[k] = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1 + 4 * k));
        return result;
    }

    /// <summary>Asks the store to make everything written so far safe on disk.</summary>
    public static void Flush() => Store.Flush();

    private static int GetSlotInt(string key) => Store.GetInt(SlotKey(key));

    private static void SetSlotInt(string key, int value) => Store.SetInt(SlotKey(key), value);
}
