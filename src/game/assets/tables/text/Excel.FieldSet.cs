namespace Grelvo.Assets;

public static partial class Excel
{
    /// <summary>A column.</summary>
    public sealed record Field(string Name, int Index)
    {
        /// <summary>The position of the first field of that name, or -1.</summary>
        public static int FindField(Field[] fields, string name) =>
            Array.FindIndex(fields, field => field.Name == name);
    }

    /// <summary>The columns of a table. Several may share a name.</summary>
    public sealed class FieldSet
    {
        public FieldSet(IEnumerable<string> names)
        {
            Fields = [.. names.Select((name, index) => new Field(name, index))];
            NameFields = Fields.Where(column => column.Name != "").GroupBy(column => column.Name)
                .ToDictionary(group => group.Key, group => group.ToArray());
        }

        /// <summary>Columns without names.</summary>
        public FieldSet(int count) : this(Enumerable.Repeat("", count))
        {
        }

        public Field[] Fields { get; }

        public Dictionary<string, Field[]> NameFields { get; }

        public int Count => Fields.Length;

        /// <summary>Null for no name; a name that no column has throws.</summary>
        public Field[]? this[string? name] => string.IsNullOrEmpty(name) ? null : NameFields[name];
    }
}
