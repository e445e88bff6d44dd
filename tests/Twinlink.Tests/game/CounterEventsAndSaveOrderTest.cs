/*
 * Records what a game start tells the counter listeners and what a save writes to the store. The
 * first test saves a game with altered counters, then starts a fresh game and a resumed one while
 * a handler collects the events. The second puts a RecordingStore under Settings and compares the
 * keys of a single SaveGame call with the expected list. Both compare whole sequences, so a
 * missing, additional or misplaced entry fails.
 */
using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Engine;

namespace Twinlink.Tests.Game;

/// <summary>
/// The order in which the HUD hears of the counters when a game starts or resumes, and the order and
/// extent of what a save writes.
/// </summary>
[Collection("Singletons")]
public sealed class CounterEventsAndSaveOrderTest
{
    private static readonly EventType[] CounterEvents = [EventType.SEARCH_CHANGE, EventType.SHUFFE_CHANGE, EventType.TIME_CHANGE];

    /// <summary>
    /// Time mode announces hints, time items, then shuffles. The other modes announce shuffles
    /// before hints and send no time event.
    /// </summary>
    public static TheoryData<GameMode, DifficultLevel, (EventType, object?)[]> StartingCounters => new()
    {
        { GameMode.Time, DifficultLevel.Normal, [(EventType.SEARCH_CHANGE, 5), (EventType.TIME_CHANGE, 3), (EventType.SHUFFE_CHANGE, 5)] },
        { GameMode.Time, DifficultLevel.Hard, [(EventType.SEARCH_CHANGE, 5), (EventType.TIME_CHANGE, 3), (EventType.SHUFFE_CHANGE, 5)] },
        { GameMode.Leisure, DifficultLevel.Normal, [(EventType.SHUFFE_CHANGE, 5), (EventType.SEARCH_CHANGE, 10)] },
        { GameMode.Leisure, DifficultLevel.Hard, [(EventType.SHUFFE_CHANGE, 10), (EventType.SEARCH_CHANGE, 15)] },
        { GameMode.Survival, DifficultLevel.Normal, [(EventType.SHUFFE_CHANGE, 3), (EventType.SEARCH_CHANGE, 3)] },
        { GameMode.Survival, DifficultLevel.Hard, [(EventType.SHUFFE_CHANGE, 6), (EventType.SEARCH_CHANGE, 6)] },
        { GameMode.Challenge, DifficultLevel.Normal, [(EventType.SHUFFE_CHANGE, 6), (EventType.SEARCH_CHANGE, 3)] },
        { GameMode.Challenge, DifficultLevel.Hard, [(EventType.SHUFFE_CHANGE, 10), (EventType.SEARCH_CHANGE, 5)] },
    };

    [Theory]
    [MemberData(nameof(StartingCounters))]
    public void A_fresh_game_announces_its_counters_in_the_modes_order_and_a_resumed_one_then_the_saved_ones(
        GameMode mode, DifficultLevel difficulty, (EventType, object?)[] starting)
    {
        using var rig = new GameRig(71);
        var saved = rig.Start(mode, difficulty);
        // The numbers 2, 1 and 4 are no mode's starting values, so a restored counter cannot be
        // mistaken for a starting one.
        saved.SearchNum = 2;
        saved.ShuffeNum = 1;
        saved.TimeNum = 4;
        saved.SaveGame();
        // The record is kept in memory because the fresh game below saves over the same slot.
        var record = Settings.ReadSavedGame();
        EngineObject.Destroy(saved.GameObject);
        rig.Host.StepFrames(1);

        var heard = new List<(EventType, object?)>();
        PriorityEventDispatcher<EventType, object?, EventTypeComparer>.Handler handler = (key, data) => heard.Add((key, data));
        // Listening begins only now, so the assignments made for the saved game are not among the
        // events heard.
        foreach (var key in CounterEvents)
            EventDispatcher.Instance.AddListener(key, handler, 0);
        try
        {
            // The first board of a fresh game is level 1, which brings no hint.
            rig.Start(mode, difficulty);
            Assert.Equal(starting, heard);

            // The fresh game saved its first board over the slot; put the record to resume back.
            Settings.WriteSavedGame(record);
            heard.Clear();
            rig.Start(mode, difficulty, saved: true);
            (EventType, object?)[] restored = [(EventType.SEARCH_CHANGE, 2), (EventType.SHUFFE_CHANGE, 1), (EventType.TIME_CHANGE, 4)];
            // Resuming first sets the mode's starting counters and then the saved ones, in the
            // order hints, shuffles, time items whatever the mode. The time event therefore comes
            // even in modes that start without one.
            Assert.Equal(starting.Concat(restored), heard);
        }
        finally
        {
            // The dispatcher is shared, so a handler left behind would go on collecting events
            // from later tests.
            foreach (var key in CounterEvents)
                EventDispatcher.Instance.RemoveListener(key, handler);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_save_writes_the_record_in_order_into_the_slot_without_the_resume_flag_or_a_flush(int slot)
    {
        using var rig = new GameRig(72);
        var store = new RecordingStore();
        Settings.Store = store;
        Settings.SaveMode = slot;
        var manager = rig.Start(GameMode.Survival, DifficultLevel.Normal);
        // Starting a game saves its first board, so those keys are dropped to leave only the
        // explicit save below.
        store.Keys.Clear();

        manager.SaveGame();

        string[] expected = ["GAME_MODE", "DIFFICULT_LEVER", "LEVEL", "SCORE", "REMAIN_TIME", "SEARCH_NUM", "SHUFFE_NUM", "PAIR_NUM", "TIME_NUM", "MATRIX"];
        // The slot number is appended to the name, so LEVEL in slot 1 is LEVEL1. Sequence equality
        // also proves that no resume flag is written.
        Assert.Equal(expected.Select(k => k + slot), store.Keys);
        // Only Keys was cleared, so this count covers the start of the game too.
        Assert.Equal(0, store.Flushes);
    }

    /// <summary>A memory store that remembers the keys written, in order, and counts flushes.</summary>
    private sealed class RecordingStore : IPrefsStore
    {
        /// <summary>
        /// Holds the real values, so that reads return what was written while this class only takes
        /// notes.
        /// </summary>
        private readonly MemoryPrefsStore inner = new();

        public List<string> Keys { get; } = [];
        public int Flushes { get; private set; }
        public bool IsPersistent => false;

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);

        public void SetInt(string key, int value)
        {
            Keys.Add(key);
            inner.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            Keys.Add(key);
            inner.SetString(key, value);
        }

        /// <summary>
        /// Passes itself and not the inner store, otherwise the keys written in a batch would go
        /// unrecorded.
        /// </summary>
        public void Batch(Action<IPrefsWriter> write) => write(this);
        public void Flush() => Flushes++;
        public void Dispose() => inner.Dispose();
    }
}
