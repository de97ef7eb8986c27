using System.Text;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Grelvo.Platform.Services;

namespace Grelvo.Core;

/// <summary>Reads JSON files, wraps collections as records, and indents JSON text.</summary>
public static class JsonHelper
{
    /// <summary>Far above any table or setting that the game keeps as JSON.</summary>
    private const long FileSizeLimit = 64 * DataFile.MiB;

    public const string INDENT_STRING = "    ";

    /// <summary>The array under the key "target".</summary>
    public static T[]? GetJsonArray<T>(string json) => Json.Read<Wrapper<T>>(json)?.target;

    /// <summary>The tree of a file; null, with an error line, when it cannot be read.</summary>
    public static JsonNode? Reader(string path) => ReadFile(path, Json.Parse);

    /// <summary>A record read from a file; null, with an error line, when it cannot be read.</summary>
    public static T? Reader<T>(string path) where T : class => ReadFile(path, Json.Read<T>);

    public static T? ReaderFromMemory<T>(string json) => Json.Read<T>(json);

    public static string Serialize<T>(List<T> list, bool prettyPrint) =>
        Json.Write(new Serialization<T> { target = list }, prettyPrint);

    public static string Serialize<TKey, TValue>(Dictionary<TKey, TValue> map, bool prettyPrint) where TKey : notnull =>
        Json.Write(new Serialization<TKey, TValue> { target = map }, prettyPrint);

    /// <summary>Indents compact JSON for reading, without parsing it. A bracket closed too often throws.</summary>
    public static string FormatJson(string json)
    {
        var text = new StringBuilder();
        bool inString = false;
        bool escaped = false;
        int level = 0;
        foreach (char unit in json)
        {
            if (unit == '"' && !escaped)
                inString = !inString;
            escaped = unit == '\\' && !escaped;

            if (!inString && unit is '}' or ']')
                BreakLine(text, --level);
            text.Append(unit);
            if (inString)
                continue;
            if (unit is '{' or '[')
                BreakLine(text, ++level);
            else if (unit == ',')
                BreakLine(text, level);
            else if (unit == ':')
                text.Append(' ');
        }
        return text.ToString();
    }

    private static void BreakLine(StringBuilder text, int level)
    {
        if (level < 0)
            throw new FormatException("The JSON text closes a bracket that it never opened.");
        text.AppendLine().Insert(text.Length, INDENT_STRING, level);
    }

    private static T? ReadFile<T>(string path, Func<string, T?> parse) where T : class
    {
        try
        {
            return parse(DataFile.ReadAllText(path, FileSizeLimit));
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogError("JsonHelper.Reader, err: {0}", failure.Message);
            FWDebugUtil.Log("JsonHelper.Reader, file: {0}", path);
            return null;
        }
    }

    /// <summary>An array as a record.</summary>
    public sealed class Wrapper<T>
    {
        public T[]? target;
    }

    /// <summary>A list as a record.</summary>
    public sealed class Serialization<T>
    {
        public List<T> target = [];

        public List<T> ToList() => target;
    }

    /// <summary>A map as a record of two lists, paired by index.</summary>
    public sealed class Serialization<TKey, TValue> : IJsonOnSerializing, IJsonOnDeserialized where TKey : notnull
    {
        public List<TKey> keys = [];
        public List<TValue> values = [];
        [JsonIgnore] public Dictionary<TKey, TValue> target = [];

        public Dictionary<TKey, TValue> ToDictionary() => target;

        void IJsonOnSerializing.OnSerializing() => (keys, values) = ([.. target.Keys], [.. target.Values]);

        void IJsonOnDeserialized.OnDeserialized() => target = keys.Zip(values).ToDictionary();
    }
}
