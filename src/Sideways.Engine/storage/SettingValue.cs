namespace Sideways.Engine;

/// <summary>The three kinds of value the settings store keeps; the numbers are what the file stores.</summary>
internal enum SettingKind : byte
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>One stored value with the kind it was written as.</summary>
internal readonly struct SettingValue
{
    public readonly SettingKind kind;
    public readonly int intValue;
    public readonly float floatValue;
    public readonly string? text;

    // Log lines show long strings cut to this many characters.
    const int ShownTextLength = 60;

    SettingValue(SettingKind kind, int intValue, float floatValue, string? text)
    {
        this.kind = kind;
        this.intValue = intValue;
        this.floatValue = floatValue;
        this.text = text;
    }

    public static SettingValue Of(int value) => new(SettingKind.Int, value, 0f, null);
    public static SettingValue Of(float value) => new(SettingKind.Float, 0, value, null);
    public static SettingValue Of(string value) => new(SettingKind.String, 0, 0f, value);

    /// <summary>Same kind and the same bits (so -0 differs from 0 and NaN equals NaN).</summary>
    public bool SameAs(in SettingValue other) =>
        kind == other.kind && kind switch
        {
            SettingKind.Int => intValue == other.intValue,
            SettingKind.Float => BitConverter.SingleToInt32Bits(floatValue) == BitConverter.SingleToInt32Bits(other.floatValue),
            _ => string.Equals(text, other.text, StringComparison.Ordinal),
        };

    public override string ToString() => kind switch
    {
        SettingKind.Int => "int " + intValue,
        SettingKind.Float => "float " + floatValue.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => text!.Length <= ShownTextLength
            ? "string \"" + text + "\""
            : "string \"" + text[..ShownTextLength] + "…\" (" + text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " chars)",
    };
}
