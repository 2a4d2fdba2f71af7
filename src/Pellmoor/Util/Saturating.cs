namespace Pellmoor.Util;

/// <summary>
/// Additions that stop at the type's bounds instead of wrapping: a counter at its largest value that wrapped
/// would turn a long-kept level or fortune into a negative one.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b)
    {
        long sum = (long)a + b;
        return sum > int.MaxValue ? int.MaxValue : sum < int.MinValue ? int.MinValue : (int)sum;
    }

    public static long Add(long a, long b)
    {
        long sum = unchecked(a + b);
        // Overflow only when both have the same sign and the sum's sign differs.
        if (((a ^ sum) & (b ^ sum)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return sum;
    }

    public static long Subtract(long a, long b)
    {
        long diff = unchecked(a - b);
        if (((a ^ b) & (a ^ diff)) < 0) return a < 0 ? long.MinValue : long.MaxValue;
        return diff;
    }
}
