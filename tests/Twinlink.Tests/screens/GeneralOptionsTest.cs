/*
 * Checks that GeneralOptions.Create turns a flat list of alternating keys and values into ordered
 * options, and rejects lists it cannot pair up.
 */
using Twinlink.Game;
using Twinlink.Screens;

namespace Twinlink.Tests.Screens;

public sealed class GeneralOptionsTest
{
    /// <summary>
    /// Each row gives the flat input and the expected "key=value" texts. A null value is kept as an
    /// entry and prints as nothing after the equals sign.
    /// </summary>
    public static TheoryData<object?[], string[]> EvenItems => new()
    {
        { [], [] },
        { ["isSavedGame", true], ["isSavedGame=True"] },
        {
            ["difficultLevel", DifficultLevel.Hard, "gameMode", GameMode.Time, "isSavedGame", false, "note", null],
            ["difficultLevel=Hard", "gameMode=Time", "isSavedGame=False", "note="]
        },
    };

    [Theory]
    [MemberData(nameof(EvenItems))]
    public void CreatePairsAlternatingKeysAndValuesInOrder(object?[] items, string[] expected)
    {
        var options = GeneralOptions.Create(items);
        Assert.Equal(expected, options.Select(o => $"{o.Key}={o.Value}"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void AnOddNumberOfItemsFails(int count)
    {
        // The keys are distinct strings, so the odd count is the only thing wrong with the list.
        var items = Enumerable.Range(0, count).Select(i => (object?)("k" + i)).ToArray();
        var error = Assert.Throws<ArgumentException>(() => GeneralOptions.Create(items));
        Assert.StartsWith("Number of items not even!", error.Message);
    }

    [Fact]
    public void AKeyMustNotRepeatAndMustBeAString()
    {
        Assert.Throws<ArgumentException>(() => GeneralOptions.Create("gameMode", GameMode.Time, "gameMode", GameMode.Leisure));
        // The count is even here, so the failure comes from the integer used as a key.
        Assert.Throws<ArgumentException>(() => GeneralOptions.Create(1, "one"));
    }
}
