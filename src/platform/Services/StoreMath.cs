namespace Tilefall.Platform;

/// <summary>Arithmetic on stored values: a sum that would leave the 32-bit range stops at its end instead of wrapping.</summary>
public static class StoreMath
{
    public static int Add(int value, int delta) => (int)Math.Clamp((long)value + delta, int.MinValue, int.MaxValue);
}
