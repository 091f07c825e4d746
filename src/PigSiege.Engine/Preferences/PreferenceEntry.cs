namespace PigSiege.Engine.Preferences;

/// <summary>The kind of value a preference entry holds.</summary>
public enum PreferenceType : byte
{
    Int,
    Float,
    String,
}

/// <summary>
/// One stored value. Ints and floats share <see cref="Bits"/> so rewriting a number in place touches
/// no heap memory; floats compare by bits, so a rewrite of the same float is not a change.
/// </summary>
internal struct PreferenceEntry
{
    public PreferenceType Type;
    public int Bits;
    public string? Text;

    public static PreferenceEntry OfInt(int value) => new() { Type = PreferenceType.Int, Bits = value };
    public static PreferenceEntry OfFloat(float value) =>
        new() { Type = PreferenceType.Float, Bits = BitConverter.SingleToInt32Bits(value) };
    public static PreferenceEntry OfString(string value) => new() { Type = PreferenceType.String, Text = value };

    public readonly float Float => BitConverter.Int32BitsToSingle(Bits);
}
