/*
 * Draws 1000 values from two sources built with the same seed and requires equal sequences that
 * stay within 1 to 30.
 */
using Twinlink.Board;

namespace Twinlink.Tests.Board;

public class GameRandomTest
{
    [Fact]
    public void SameSeedGivesSameDrawsWithinTheHalfOpenRange()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(1, 31);
            Assert.Equal(x, b.Range(1, 31));
            Assert.InRange(x, 1, 30);
        }
    }
}
