namespace ZorlunLaunch.Foundation.Analytics;

/// <summary>One named number of an analytics event: a 64-bit integer or a double.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, bool isInteger, long integer, double number)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        IsInteger = isInteger;
        Integer = integer;
        Number = number;
    }

    public string Name { get; }

    /// <summary>Whether the value is <see cref="Integer"/> (else <see cref="Number"/>).</summary>
    public bool IsInteger { get; }

    public long Integer { get; }

    public double Number { get; }

    public static AnalyticsParameter Of(string name, long value) => new(name, true, value, 0d);

    public static AnalyticsParameter Of(string name, double value) => new(name, false, 0L, value);

    /// <summary>
    /// A single-precision game value as the double a person would read it as (0.85f is 0.85, not
    /// 0.8500000238...), so the events file shows what the game showed.
    /// </summary>
    public static AnalyticsParameter Of(string name, float value) =>
        Of(name, float.IsFinite(value) && MathF.Abs(value) < 7.9e27f ? (double)(decimal)value : value);
}
