namespace Sorvelle;

/// <summary>Counter arithmetic that sticks at the int limits instead of wrapping, so a huge stored count never turns negative.</summary>
static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);
    public static int Subtract(int a, int b) => Clamp((long)a - b);
    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
