/*
 * Turns property list XML into plain objects by recursing on element names from the one value
 * under the root, which must be a dictionary or the cast throws.
 */
using System.Globalization;
using System.Xml.Linq;

namespace Shardcup.Tests.Support;

/// <summary>An XML property list as plain values: dictionaries, arrays, strings, data (bytes), booleans and numbers.</summary>
internal static class Plist
{
    public static Dictionary<string, object> Parse(string xml) =>
        (Dictionary<string, object>)Value(XDocument.Parse(xml).Root!.Elements().Single());

    /// <summary>
    /// A dict alternates keys and values, so each key takes the element right after it; a repeated
    /// key throws. Integers also become double, so unbox them as double.
    /// </summary>
    private static object Value(XElement e) => e.Name.LocalName switch
    {
        "dict" => e.Elements("key").ToDictionary(k => k.Value, k => Value(k.ElementsAfterSelf().First()), StringComparer.Ordinal),
        "array" => e.Elements().Select(Value).ToList(),
        "string" => e.Value,
        "data" => Convert.FromBase64String(string.Concat(e.Value.Where(c => !char.IsWhiteSpace(c)))),
        "true" => true,
        "false" => false,
        "integer" or "real" => double.Parse(e.Value, CultureInfo.InvariantCulture),
        var other => throw new FormatException($"unknown plist element <{other}>"),
    };
}
