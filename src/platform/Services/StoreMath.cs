namespace Tilefall.Platform;

/// <summary>Arithmetic on stored values: a sum that would leave the 32-bit range stops at its end instead of wrapping,
/// and the one rule for whether a payment goes through, shared by the file and the memory stores.</summary>
public static class StoreMath
{
    public static int Add(int value, int delta) => (int)Math.Clamp((long)value + delta, int.MinValue, int.MaxValue);

    public static bool CanPay(int balance, int amount) => amount >= 0 && balance >= amount;
}
