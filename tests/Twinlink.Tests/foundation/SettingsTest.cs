/*
 * Pins the storage format of Settings: key texts, defaults, switch rules and the encoding of the
 * board. Settings is static and reads and writes through Settings.Store, with SaveMode choosing
 * the slot whose digit is appended to the per-slot keys. Each test puts an empty in-memory store
 * behind it, sets values through one side and checks them on the other. The expected keys and
 * encoded texts are what saved games contain, so changing one makes existing saves unreadable.
 */
using System.Reflection;
using Twinlink.Foundation;
using Twinlink.Engine;

namespace Twinlink.Tests.Foundation;

/// <summary>
/// The member names matter, not the numbers: BestScoreKey joins the names of mode and level, so
/// Time and Normal give "TimeNormal".
/// </summary>
public enum ModeForKeys
{
    Leisure = 0,
    Time = 1,
}

public enum LevelForKeys
{
    Normal = 0,
    Hard = 1,
}

[Collection("Singletons")]
public sealed class SettingsTest : IDisposable
{
    // Slot 0 and no store of anyone else's, as every host starts them.
    private readonly HeadlessHost host = new();
    private readonly MemoryPrefsStore store = new();
    private readonly LogRecorder log = new();

    /// <summary>
    /// Field initializers run before the constructor body, so the host is already set up and this
    /// store replaces the one it left in Settings.
    /// </summary>
    public SettingsTest() => Settings.Store = store;

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// Pairs each property with its stored key. The spellings are data and need not match the
    /// property name, as DIFFICULT_LEVER shows.
    /// </summary>
    public static TheoryData<string, string> SlotProperties => new()
    {
        { nameof(Settings.SearchNum), "SEARCH_NUM" },
        { nameof(Settings.ShuffeNum), "SHUFFE_NUM" },
        { nameof(Settings.TimeNum), "TIME_NUM" },
        { nameof(Settings.HasSave), "HAS_SAVE" },
        { nameof(Settings.GameMode), "GAME_MODE" },
        { nameof(Settings.DifficultLevel), "DIFFICULT_LEVER" },
        { nameof(Settings.Level), "LEVEL" },
        { nameof(Settings.Score), "SCORE" },
        { nameof(Settings.RemainTime), "REMAIN_TIME" },
        { nameof(Settings.PairNum), "PAIR_NUM" },
    };

    [Theory]
    [MemberData(nameof(SlotProperties))]
    public void EachSlotIntegerLivesUnderItsKeyAndSlotDigit(string property, string key)
    {
        // Reflection lets one test body serve all pairs; the properties are static, hence the null
        // target below.
        var accessor = typeof(Settings).GetProperty(property, BindingFlags.Public | BindingFlags.Static)!;
        Assert.Equal(0, accessor.GetValue(null));

        Settings.SaveMode = 1;
        accessor.SetValue(null, 41);
        Assert.Equal(41, store.GetInt(key + "1"));
        Assert.False(store.HasKey(key + "0"));
        Assert.Equal(41, accessor.GetValue(null));

        // Switching slots must show the other slot's value at once, so nothing may be cached
        // across a change of SaveMode.
        Settings.SaveMode = 0;
        Assert.Equal(0, accessor.GetValue(null));
        accessor.SetValue(null, -7);
        Assert.Equal(-7, store.GetInt(key + "0"));
        Settings.SaveMode = 1;
        Assert.Equal(41, accessor.GetValue(null));
    }

    [Fact]
    public void FreshStoreReadsDefaultsQuietly()
    {
        foreach (var slot in new[] { 0, 1 })
        {
            Settings.SaveMode = slot;
            // Records compare an array member by reference, not by content, so the board is
            // blanked on both sides and checked separately.
            Assert.Equal(new SavedGameRecord(0, 0, 0, 0, 0, 0, 0, 0, 0, []), Settings.ReadSavedGame() with { Matrix = [] });
            Assert.Empty(Settings.Matrix);
            Assert.Equal(0, Settings.HasSave);
            // An unset CurrentTheme is null, while Theme falls back to a default name.
            Assert.Null(Settings.CurrentTheme);
            Assert.Equal("CardSprites", Settings.Theme);
        }
        Assert.False(Settings.ThemeChanged);
        // Sound and music are on when nothing is stored, unlike flags, which start out false.
        Assert.True(Settings.MusicOn);
        Assert.True(Settings.SoundOn);
        Assert.Equal(0, Settings.BestScore);
        Assert.False(Settings.GetFlag(Settings.UnlockKey("t1")));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void KeyTextsAreTheGamesOwn()
    {
        Assert.Equal("CardSprites", Settings.THEME_PATH);
        Assert.Equal("CardSprites2", Settings.THEME_PATH2);
        Assert.Equal("ThemeChanged", Settings.THEME_CHANGED);
        Assert.Equal("CURRENT_THEME", Settings.CURRENT_THEME);
        Assert.Equal("THEME", Settings.THEME);
        Assert.Equal("MATRIX", Settings.MATRIX);
        Assert.Equal("TimeNormal", Settings.BestScoreKey(ModeForKeys.Time, LevelForKeys.Normal));
        Assert.Equal("LeisureHard", Settings.BestScoreKey(ModeForKeys.Leisure, LevelForKeys.Hard));
        Assert.Equal("blueunlock", Settings.UnlockKey("blue"));

        Settings.SaveMode = 1;
        Settings.ThemeChanged = true;
        Settings.Theme = "Other";
        Settings.BestScore = 9;
        // ThemeChanged and the best score are stored once for all slots, without a digit, while
        // the theme goes under the digit of slot 1.
        Assert.Equal(1, store.GetInt("ThemeChanged"));
        Assert.Equal("Other", store.GetString("THEME1"));
        Assert.Equal(9, store.GetInt("bestscore"));
    }

    [Fact]
    public void ThemeIsChosenPerSlot()
    {
        Settings.SaveMode = 1;
        Settings.CurrentTheme = "fruits";
        Settings.SaveMode = 0;
        Assert.Null(Settings.CurrentTheme);
        Settings.CurrentTheme = "animals";
        Settings.SaveMode = 1;
        Assert.Equal("fruits", Settings.CurrentTheme);
        Assert.Equal("animals", store.GetString("CURRENT_THEME0"));
    }

    /// <summary>
    /// A flag is stored as 1 or 0, and a stored number other than 1 reads as false. The audio
    /// switches below follow a looser rule.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void FlagIsTrueOnlyForOne(int stored, bool expected)
    {
        store.SetInt("someunlock", stored);
        Assert.Equal(expected, Settings.GetFlag("someunlock"));
        Settings.SetFlag("otherunlock", expected);
        Assert.Equal(expected ? 1 : 0, store.GetInt("otherunlock"));
    }

    /// <summary>
    /// Here any number except 0 means on, even a negative one, but writing back stores plain 1 or
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(-5, true)]
    public void AudioSwitchIsOnForAnyNonZero(int stored, bool on)
    {
        store.SetInt("Music", stored);
        store.SetInt("Sound", stored);
        Assert.Equal(on, Settings.MusicOn);
        Assert.Equal(on, Settings.SoundOn);
        Settings.MusicOn = on;
        Assert.Equal(on ? 1 : 0, store.GetInt("Music"));
    }

    [Fact]
    public void CountersAddAndSpendWithoutBounds()
    {
        // Nothing is clamped: search goes 3 - 5 = -2, and time passes through -1 before reaching
        // 3.
        Settings.SaveMode = 1;
        Settings.AddSearch(3);
        Settings.SpendSearch(5);
        Settings.AddShuffe(2);
        Settings.SpendTime(1);
        Settings.AddTime(4);
        Settings.SpendShuffe(2);
        Assert.Equal(-2, store.GetInt("SEARCH_NUM1"));
        Assert.Equal(0, store.GetInt("SHUFFE_NUM1"));
        Assert.Equal(3, store.GetInt("TIME_NUM1"));
    }

    [Fact]
    public void IntegerArrayEncodingIsTaggedLittleEndianBase64()
    {
        // The format is one type byte, 1 for integers, followed by four bytes per value with the
        // lowest first. Three values take 1 + 3 * 4 = 13 bytes before the Base64 step, and an
        // empty array is the type byte alone.
        Assert.Equal("AQAAAAABAAAAHgAAAA==", Settings.EncodeIntArray([0, 1, 30]));
        Assert.Equal(Convert.FromHexString("0100000000010000001E000000"), Convert.FromBase64String(Settings.EncodeIntArray([0, 1, 30])));
        Assert.Equal("AQ==", Settings.EncodeIntArray([]));
        Assert.Equal("Af////////9/AAAAgA==", Settings.EncodeIntArray([-1, int.MaxValue, int.MinValue]));
        Assert.Equal([-1, int.MaxValue, int.MinValue], Settings.DecodeIntArray("k", "Af////////9/AAAAgA=="));
    }

    /// <summary>
    /// The sizes follow from the format: 7 * 12 = 84 cells take 1 + 84 * 4 = 337 bytes, and Base64
    /// turns each started group of 3 bytes into 4 characters, so 113 groups make 452. For 12 * 10
    /// cells it is 481 bytes and 644 characters.
    /// </summary>
    [Theory]
    [InlineData(7, 12, 337, 452)]
    [InlineData(12, 10, 481, 644)]
    public void BoardsRoundTripAtTheirStoredSizes(int rows, int cols, int bytes, int chars)
    {
        var board = new int[rows * cols];
        // Fills the inner cells with values from 1 to 30 and leaves the border at 0.
        for (var i = 1; i < rows - 1; i++)
        {
            for (var j = 1; j < cols - 1; j++)
                board[i * cols + j] = 1 + (i * 7 + j * 3) % 30;
        }
        Settings.SaveMode = 1;
        Settings.Matrix = board;

        var text = store.GetString("MATRIX1");
        Assert.Equal(chars, text.Length);
        Assert.Equal(bytes, Convert.FromBase64String(text).Length);
        Assert.Equal(board, Settings.Matrix);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Only the type byte alone is a valid empty board. Text that is no Base64, has no bytes, or
    /// does not hold whole four-byte values after the type byte counts as corrupt. Whole values
    /// behind another type byte get the message about the array type.
    /// </summary>
    [Theory]
    [InlineData("AQ==", null)]
    [InlineData("", "Corrupt preference file for MATRIX0")]
    [InlineData("AQAA", "Corrupt preference file for MATRIX0")]
    [InlineData("AQAAAAAB", "Corrupt preference file for MATRIX0")]
    [InlineData("AAAAAAA=", "MATRIX0 is not a Int32 array")]
    [InlineData("AgAAAAABAAAAHgAAAA==", "MATRIX0 is not a Int32 array")]
    [InlineData("not base64 at all!", "Corrupt preference file for MATRIX0")]
    [InlineData("AQAAAAABAAAAHgAAAA=", "Corrupt preference file for MATRIX0")]
    [InlineData("\u00e9\u00e9\u00e9\u00e9", "Corrupt preference file for MATRIX0")]
    public void DamagedBoardReadsEmptyWithTheErrorText(string stored, string? error)
    {
        store.SetString("MATRIX0", stored);
        Assert.Empty(Settings.Matrix);
        Assert.Equal(error == null ? [] : [error], log.At(LogLevel.Error));
    }

    [Fact]
    public void BoardStoredAsAnIntegerReadsEmptyWithAWarningAndTheError()
    {
        store.SetInt("MATRIX0", 5);
        // Two reports are expected: a warning that the key holds the wrong kind of value, then the
        // same error as for damaged text.
        Assert.Empty(Settings.Matrix);
        Assert.Single(log.At(LogLevel.Warning), w => w.Contains("MATRIX0", StringComparison.Ordinal));
        Assert.Equal(["Corrupt preference file for MATRIX0"], log.At(LogLevel.Error));
    }

    [Fact]
    public void SavedGameRecordGoesIntoTheSelectedSlotOnly()
    {
        var board = Enumerable.Range(0, 84).ToArray();
        var record = new SavedGameRecord(1, 0, 3, 40, 59, 2, 1, 7, 4, board);
        Settings.SaveMode = 1;
        // Set apart from the record, and still expected to be 1 after the record is written.
        Settings.HasSave = 1;
        Settings.WriteSavedGame(record);

        var read = Settings.ReadSavedGame();
        // The boards are different array objects, so they are blanked here and compared by content
        // on the next line.
        Assert.Equal(record with { Matrix = [] }, read with { Matrix = [] });
        Assert.Equal(board, read.Matrix);
        Assert.Equal(3, store.GetInt("LEVEL1"));
        Assert.Equal(59, store.GetInt("REMAIN_TIME1"));
        Assert.Equal(1, store.GetInt("HAS_SAVE1"));

        Settings.SaveMode = 0;
        Assert.Equal(0, Settings.Level);
        Assert.Empty(Settings.Matrix);
    }
}
