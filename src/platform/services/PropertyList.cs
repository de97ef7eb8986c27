using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Grelvo.Platform.Services;

/// <summary>Reads XML property lists. A dictionary keeps the order of its entries.</summary>
public static class PropertyList
{
    /// <summary>Far above a sheet's description.</summary>
    private const long SizeLimit = 16 * DataFile.MiB;

    /// <summary>
    /// The root value: an ordered dictionary, a list, a text, a 64-bit integer, a double or a boolean.
    /// A file that cannot be read or parsed throws.
    /// </summary>
    public static object Load(string path)
    {
        // These files name a document type on the web, which is neither fetched nor obeyed.
        using FileStream file = DataFile.OpenRead(path, SizeLimit);
        using var reader = XmlReader.Create(file, new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore });
        return Read(XElement.Load(reader));
    }

    private static object Read(XElement value) => value.Name.LocalName switch
    {
        "plist" when value.Elements().ToArray() is [XElement root] => Read(root),
        "dict" => new OrderedDictionary<string, object>(value.Elements().Chunk(2).Select(ReadEntry)),
        "array" => value.Elements().Select(Read).ToList(),
        "string" or "date" or "data" => value.Value,
        "integer" => long.Parse(value.Value, CultureInfo.InvariantCulture),
        "real" => double.Parse(value.Value, CultureInfo.InvariantCulture),
        "true" => true,
        "false" => false,
        _ => throw new InvalidDataException($"<{value.Name}> is not a property list value."),
    };

    private static KeyValuePair<string, object> ReadEntry(XElement[] pair) =>
        pair is [{ Name.LocalName: "key" } key, XElement value]
            ? new(key.Value, Read(value))
            : throw new InvalidDataException("A dictionary's entry is not a key followed by a value.");
}
