using Twinlink.Foundation;
using Twinlink.Game;
using Twinlink.Tests.View;

namespace Twinlink.Tests.Screens;

/// <summary>
/// A new game is offered for resuming (HAS_SAVE 1) only together with its first record, in one
/// transaction, so a kill before that record never brings back the slot's previous, lost game.
/// </summary>
[Collection("Singletons")]
public sealed class NewGameOfferTest
{
    private static readonly string[] RecordKeys =
        ["GAME_MODE", "DIFFICULT_LEVER", "LEVEL", "SCORE", "REMAIN_TIME", "SEARCH_NUM", "SHUFFE_NUM", "PAIR_NUM", "TIME_NUM", "MATRIX"];

    [Theory]
    [InlineData(DifficultLevel.Normal, 0)]
    [InlineData(DifficultLevel.Hard, 1)]
    public void The_flag_is_written_in_the_transaction_of_the_new_games_first_record(DifficultLevel difficulty, int slot)
    {
        var store = new TransactionLog();
        // The slot holds a lost game: its record stays, no longer offered.
        store.Batch(w =>
        {
            w.SetInt("HAS_SAVE" + slot, 0);
            w.SetInt("LEVEL" + slot, 4);
        });
        store.Transactions.Clear();

        using var rig = new BoardRig(41, difficulty, store);

        var first = store.Transactions.FindIndex(t => t.ContainsKey("HAS_SAVE" + slot));
        Assert.True(first >= 0, "HAS_SAVE was never written");
        var transaction = store.Transactions[first];
        Assert.Equal(1, transaction["HAS_SAVE" + slot]);
        Assert.All(RecordKeys, key => Assert.True(transaction.ContainsKey(key + slot), key + slot + " not in the flag's transaction"));
        Assert.Equal(1, transaction["LEVEL" + slot]);
        // No transaction before it touched the slot's record either: until then a kill resumes nothing.
        Assert.All(store.Transactions.Take(first), t => Assert.DoesNotContain(t.Keys, k => RecordKeys.Any(r => k == r + slot)));
        Assert.Equal(1, Settings.HasSave);
        // Later saves leave the flag alone.
        Assert.Equal(1, store.Transactions.Count(t => t.ContainsKey("HAS_SAVE" + slot)));
    }

    /// <summary>An in-memory store that keeps every transaction (a batch or a single write) as it was written.</summary>
    private sealed class TransactionLog : IPrefsStore
    {
        private readonly MemoryPrefsStore values = new();

        public List<Dictionary<string, object>> Transactions { get; } = [];

        public bool IsPersistent => true;

        public int GetInt(string key, int defaultValue = 0) => values.GetInt(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => values.GetString(key, defaultValue);

        public bool HasKey(string key) => values.HasKey(key);

        public void SetInt(string key, int value) => Batch(w => w.SetInt(key, value));

        public void SetString(string key, string value) => Batch(w => w.SetString(key, value));

        public void Batch(Action<IPrefsWriter> write)
        {
            var transaction = new Dictionary<string, object>();
            write(new Writer(transaction));
            foreach (var (key, value) in transaction)
            {
                if (value is int number)
                    values.SetInt(key, number);
                else
                    values.SetString(key, (string)value);
            }
            Transactions.Add(transaction);
        }

        public void Flush()
        {
        }

        public void Dispose()
        {
        }

        private sealed class Writer(Dictionary<string, object> transaction) : IPrefsWriter
        {
            public void SetInt(string key, int value) => transaction[key] = value;

            public void SetString(string key, string value) => transaction[key] = value;
        }
    }
}
