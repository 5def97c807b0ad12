namespace Kerbside.Game.Level;

/// <summary>
/// Coin and level arithmetic that stops at the ends of a 32-bit integer instead of wrapping: a rich
/// player's total must not turn into a debt, nor the last level into a negative one.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Subtract(int a, int b) => Clamp((long)a - b);

    public static int Multiply(int a, int b) => Clamp((long)a * b);

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
