namespace Twinlink.Foundation;

/// <summary>
/// Integer sums that stop at the ends of the 32-bit range instead of wrapping: a wrapped score or counter
/// would be saved negative, and a negative record is thrown away at the next start.
/// </summary>
public static class Saturating
{
    public static int Add(int value, int amount)
    {
        var sum = (long)value + amount;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }
}
