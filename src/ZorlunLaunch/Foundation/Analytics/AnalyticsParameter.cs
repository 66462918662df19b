namespace ZorlunLaunch.Foundation.Analytics;

/// <summary>One named value of an analytics event: a 64-bit integer, a double, or (the version at start) a text.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, bool isInteger, long integer, double number, string? text = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        IsInteger = isInteger;
        Integer = integer;
        Number = number;
        Text = text;
    }

    public string Name { get; }

    /// <summary>Whether the value is <see cref="Integer"/> (else <see cref="Number"/>).</summary>
    public bool IsInteger { get; }

    public long Integer { get; }

    public double Number { get; }

    /// <summary>The value when it is a text; null for numbers.</summary>
    public string? Text { get; }

    public static AnalyticsParameter Of(string name, long value) => new(name, true, value, 0d);

    public static AnalyticsParameter Of(string name, double value) => new(name, false, 0L, value);

    public static AnalyticsParameter Of(string name, string value) => new(name, false, 0L, 0d, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>
    /// A single-precision game value as the double a person would read it as (0.85f is 0.85, not
    /// 0.8500000238...), so the events file shows what the game showed.
    /// </summary>
    public static AnalyticsParameter Of(string name, float value) =>
        Of(name, float.IsFinite(value) && MathF.Abs(value) < 7.9e27f ? (double)(decimal)value : value);
}
