using System.Globalization;
using System.Security.Cryptography;

namespace Shardcup.Platform.Data;

/// <summary>
/// A 128-bit id of a table, field or row, kept as two 64-bit halves. Written as the two halves in
/// hexadecimal, 16 digits each, joined by a dash: "4a9d57a85627ca0c-803d72b82af475a9".
/// </summary>
public readonly record struct DataId(ulong First, ulong Second)
{
    public static readonly DataId Empty;

    public bool IsEmpty => First == 0 && Second == 0;

    /// <summary>A fresh random id, for rows made at run time.</summary>
    public static DataId NewId()
    {
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        return new DataId(BitConverter.ToUInt64(bytes), BitConverter.ToUInt64(bytes[8..]));
    }

    public static DataId Parse(string first, string second) =>
        TryParse(first, second, out var id) ? id : throw new FormatException($"'{first}' '{second}' is not a pair of 64-bit hexadecimal halves");

    public static DataId Parse(string text) =>
        TryParse(text, out var id) ? id : throw new FormatException($"'{text}' is not an id of the form 0123456789abcdef-0123456789abcdef");

    public static bool TryParse(string? first, string? second, out DataId id)
    {
        id = default;
        if (!TryParseHalf(first, out var a) || !TryParseHalf(second, out var b)) return false;
        id = new DataId(a, b);
        return true;
    }

    public static bool TryParse(string? text, out DataId id)
    {
        id = default;
        var dash = text?.IndexOf('-') ?? -1;
        return dash > 0 && TryParse(text![..dash], text[(dash + 1)..], out id);
    }

    public string FirstHex => First.ToString("x16", CultureInfo.InvariantCulture);
    public string SecondHex => Second.ToString("x16", CultureInfo.InvariantCulture);

    public override string ToString() => FirstHex + "-" + SecondHex;

    private static bool TryParseHalf(string? text, out ulong value)
    {
        value = 0;
        return text is { Length: > 0 and <= 16 }
            && text.All(char.IsAsciiHexDigit)
            && ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }
}
