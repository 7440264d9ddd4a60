namespace GrimGuess.Game;

/// <summary>Money arithmetic: a balance is a 32-bit count that saturates instead of wrapping, so a
/// huge gain can never turn a balance negative.</summary>
public static class Money
{
    public static int Add(int balance, int amount)
    {
        long sum = (long)balance + amount;
        if (sum > int.MaxValue) return int.MaxValue;
        if (sum < int.MinValue) return int.MinValue;
        return (int)sum;
    }
}
