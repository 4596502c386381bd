/*
 * Pairs a setting's value with the type it was written as, so int 1 and float 1 are different
 * values. The factory methods set the kind and its one matching field, leaving the others at zero
 * or null. Equality, hashing and printing then switch on the kind and read only that field.
 */
namespace Piper.Engine.Settings;

internal enum SettingKind
{
    /// <summary>
    /// Being first makes this the zero kind, so default(SettingValue), which TryParseEntry hands
    /// out on failure, reads as int 0.
    /// </summary>
    Int,
    Float,
    Text,
}

/// <summary>One stored value and the type it was written with.</summary>
internal readonly struct SettingValue : IEquatable<SettingValue>
{
    public readonly SettingKind kind;
    public readonly int intValue;
    public readonly float floatValue;
    public readonly string? text;

    private SettingValue(SettingKind kind, int intValue, float floatValue, string? text)
    {
        this.kind = kind;
        this.intValue = intValue;
        this.floatValue = floatValue;
        this.text = text;
    }

    public static SettingValue Int(int value) => new(SettingKind.Int, value, 0f, null);
    public static SettingValue Float(float value) => new(SettingKind.Float, 0, value, null);
    /// <summary>
    /// The value must not be null: Encode walks its characters when writing the entry.
    /// </summary>
    public static SettingValue Text(string value) => new(SettingKind.Text, 0, 0f, value);

    // Floats compare by bits: -0 must not count as "unchanged" after 0, and NaN equals itself.
    public bool Equals(SettingValue other) => kind == other.kind && kind switch
    {
        SettingKind.Int => intValue == other.intValue,
        SettingKind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
        _ => string.Equals(text, other.text, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is SettingValue other && Equals(other);

    /// <summary>
    /// Hashes the same bits Equals compares, so equal values share a hash code, NaN included.
    /// </summary>
    public override int GetHashCode() => kind switch
    {
        SettingKind.Int => HashCode.Combine(kind, intValue),
        SettingKind.Float => HashCode.Combine(kind, BitConverter.SingleToInt32Bits(floatValue)),
        _ => HashCode.Combine(kind, text),
    };

    /// <summary>
    /// Numbers follow the current culture and text stays unescaped, unlike the lines Encode writes.
    /// </summary>
    public override string ToString() => kind switch
    {
        SettingKind.Int => $"int {intValue}",
        SettingKind.Float => $"float {floatValue:R}",
        _ => $"text \"{text}\"",
    };
}
