using System.Text.Json;
using Grelvo.Platform.Services;

namespace Grelvo.Assets;

public sealed partial class MBLoadAux
{
    /// <summary>The descriptor of a table, as its JSON file has it.</summary>
    public sealed class RawConfig
    {
        /// <summary>The columns in order.</summary>
        public RawField[]? fields;

        /// <summary>The text files that hold the rows, below the table folder and without extension.</summary>
        public string[]? files;

        /// <summary>How many title lines the scripts' side drops. The program's side always drops one.</summary>
        public int ignoreTitle = 1;

        /// <summary>Reads a descriptor from the registry. One that is missing or malformed throws.</summary>
        public static RawConfig Load(string uri) =>
            Parse(PkgBundleMgr.ABLoadText(uri, ".json") ?? throw new FileNotFoundException($"No descriptor {uri}."));

        public static RawConfig Parse(string json) =>
            Json.Read<RawConfig>(json) ?? throw new JsonException("The descriptor is null.");

        internal Excel.FieldSet MakeColumns() => new(
            from column in fields ?? throw new InvalidDataException("The descriptor has no \"fields\".")
            select column.name ?? throw new InvalidDataException("A field has no \"name\"."));
    }

    /// <summary>A column of a descriptor. The program's side needs only the name.</summary>
    public sealed class RawField
    {
        public string? name;

        /// <summary>"int", "float" or "string", alone or followed by "[]".</summary>
        public string? type;

        /// <summary>Above 0, the place of this column among those that share its name.</summary>
        public int index;

        public bool ignore;
    }
}
