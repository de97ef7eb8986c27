using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Grelvo.Assets;

namespace Grelvo.Content;

/// <summary>Ships the design tables. A table's title line, of "name:type" cells, becomes its descriptor.</summary>
internal sealed partial class TableFiles(Shipment shipment, Problems problems)
{
    private const string Root = "mb/";
    private const string Index = "index_list";
    private const string SoundTable = "sound_list";
    private const string DefineTable = "define";
    private const string CurveTable = "curve_list";

    private static readonly string[] Types = ["int", "float", "string", "int[]", "float[]", "string[]"];

    private readonly Dictionary<string, Table> mTables = [];

    public void Add(string folder)
    {
        SourceFile[] files = SourceFile.List(folder, "*.txt");
        foreach (SourceFile file in files)
            problems.Guard(() => AddTable(file));
        if (mTables.Count < files.Length)
            return;

        problems.Guard(CheckIndex);
        problems.Guard(CheckSounds);
        string versioned = string.Join('\n', files.Where(file => file.Name != Index).Select(file => Root + file.Name));
        shipment.AddFile($"{Root}verConfig", Encoding.UTF8.GetBytes(versioned), new Place("the version list"));
    }

    private void AddTable(SourceFile file)
    {
        if (TableRow.ReadAll(file) is not [{ Place.Line: 1 } title, .. var rows])
            throw new ContentException(file.Place, "a table begins with its title line");
        var table = new Table(title, [.. title.Cells.Select(cell => ReadColumn(cell, title))], rows);
        CheckProgramTypes(file.Name, table);
        CheckRows(table);
        if (file.Name == DefineTable)
            CheckDefines(table);
        if (file.Name == CurveTable)
            CheckCurves(table);
        mTables[file.Name] = table;
        shipment.AddFile(Root + file.Name, file.ReadUtf8(), file.Place);
        shipment.AddFile($"{Root}json/{file.Name}", Describe(file.Name, table.Columns), file.Place);
    }

    private static Column ReadColumn(string cell, TableRow title) => cell.Split(':') switch
    {
        [['#', .. string note]] => new Column(note, "string", IsNote: true),
        ["id"] => new Column("id", "int"),
        [not "" and string name] => new Column(name, "string"),
        [not "" and string name, string type] when Types.Contains(type) => new Column(name, type),
        _ => throw title.Error($"the column \"{cell}\" must be a name, then one of :{string.Join(" :", Types)}"),
    };

    private static void CheckRows(Table table)
    {
        int idColumn = Array.FindIndex(table.Columns, column => column.Name == "id");
        int lastId = 0;
        foreach (TableRow row in table.Rows)
        {
            if (row.Cells.Length > table.Columns.Length)
                throw row.Error($"the row has {row.Cells.Length} cells, but the title {table.Columns.Length}");
            // An empty cell is 0, or no values, to both of the game's readers, and the shipped tables rely on that.
            foreach ((int position, (Column column, string cell)) in table.Columns.Zip(row.Cells).Index())
            {
                if (cell != "" && !(column.Type.EndsWith("[]") ? cell.Split('#') : [cell]).All(column.Accepts))
                    throw row.Error($"\"{cell}\" is no {column.Type}, as column {position + 1}, \"{column.Name}\", needs");
            }
            if (idColumn < 0)
                continue;
            if (!int.TryParse(row[idColumn], out int id) || id <= lastId)
                throw row.Error($"ids are positive and ascend, so this one must be above {lastId}");
            lastId = id;
        }
    }

    /// <summary>
    /// The program reads its own tables by the fields of its row classes, and the scripts by the title, so the two must
    /// agree: a number column titled as text would otherwise pass any word to the program.
    /// </summary>
    private static void CheckProgramTypes(string name, Table table)
    {
        if (MBInfoMgr.Find(name) is not { } info)
            return;
        foreach (Column column in table.Columns.Where(column => !column.IsNote))
        {
            if (info.mType.GetField(column.Name) is { } field && TypeOf(field.FieldType) is { } type
                && type != column.Type)
            {
                throw table.Title.Error(
                    $"the program reads the column \"{column.Name}\" as {type}, so its title is \"{column.Name}:{type}\"");
            }
        }
    }

    /// <summary>
    /// The constants are text, as some hold several numbers, but those that the program reads as one whole number would
    /// read as 0 with a word in them: the coins of a new player, say.
    /// </summary>
    private static void CheckDefines(Table table)
    {
        var wholeNumber = new Column("value", "int");
        (int idColumn, int valueColumn) = (Position(table, "id"), Position(table, "value"));
        foreach (TableRow row in table.Rows)
        {
            if (int.TryParse(row[idColumn], CultureInfo.InvariantCulture, out int id)
                && GameDefine.WholeNumberIds.Contains(id) && row[valueColumn] is not "" and var value
                && !wholeNumber.Accepts(value))
            {
                throw row.Error($"\"{value}\" is no int, as the program reads the value of {id} as one");
            }
        }
    }

    /// <summary>A key that is not four numbers would fail the flight that first uses its curve.</summary>
    private static void CheckCurves(Table table)
    {
        int valuesColumn = Position(table, "Values");
        foreach (TableRow row in table.Rows.Where(row => row[valuesColumn] != ""))
        {
            foreach (string key in row[valuesColumn].Split('#'))
            {
                if (key.Split(',') is not { Length: >= 4 } parts || !parts[..4].All(part => float.TryParse(
                    part, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out _)))
                {
                    throw row.Error($"the key \"{key}\" is not four numbers: time,value,in-tangent,out-tangent");
                }
            }
        }
    }

    private static int Position(Table table, string name) =>
        Array.FindIndex(table.Columns, column => column.Name == name && !column.IsNote);

    /// <summary>A column's type for a field's; an array of arrays is an array spread over columns of one name.</summary>
    private static string? TypeOf(Type field) => field switch
    {
        _ when field == typeof(int) => "int",
        _ when field == typeof(float) => "float",
        _ when field == typeof(string) => "string",
        { IsArray: true } when field.GetElementType()! is var element => element.IsArray
            ? TypeOf(element)
            : TypeOf(element) is { } single ? single + "[]" : null,
        _ => null,
    };

    private static byte[] Describe(string name, Column[] columns)
    {
        JsonArray fields = [];
        foreach ((int position, Column column) in columns.Index())
        {
            var field = new JsonObject { ["name"] = column.Name, ["type"] = column.Type };
            if (column.IsNote)
                field["ignore"] = true;
            else if (columns.Count(other => other.Name == column.Name) > 1)
                field["index"] = columns[..(position + 1)].Count(other => other.Name == column.Name);
            fields.Add((JsonNode)field);
        }
        var descriptor = new JsonObject { ["fields"] = fields, ["files"] = new JsonArray(name), ["ignoreTitle"] = 1 };
        return Encoding.UTF8.GetBytes(descriptor.ToJsonString());
    }

    private void CheckIndex()
    {
        HashSet<string> unlisted = [.. mTables.Keys.Where(name => name != Index)];
        foreach ((TableRow row, string name) in mTables.GetValueOrDefault(Index)?.Cells("file") ?? [])
        {
            if (!unlisted.Remove(name))
                throw row.Error($"there is no table \"{name}\", or it is listed twice");
        }
        if (unlisted.FirstOrDefault() is { } missing)
            throw mTables[missing].Title.Error($"the table is not listed in {Index}.txt");
    }

    private void CheckSounds()
    {
        foreach ((TableRow row, string path) in mTables.GetValueOrDefault(SoundTable)?.Cells("path") ?? [])
        {
            if (!shipment.Assets.ContainsKey(SoundRecipe.Folder + path))
                problems.Add(row.Error($"there is no sound \"{path}\""));
        }
    }

    private sealed partial record Column(string Name, string Type, bool IsNote = false)
    {
        /// <summary>A value that both of the game's readers take as it stands.</summary>
        /// <remarks>
        /// They read a number up to the first stranger, or as 0, so a word, a space or a second sign would ship as a
        /// number that nobody wrote. The program's own reader also takes four letters in an int column as a code, and
        /// the scripts' reader as 0; no table of ours uses one, and a word of four letters is much likelier a mistake.
        /// </remarks>
        public bool Accepts(string value) => Type.TrimEnd('[', ']') switch
        {
            "int" => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _),
            "float" => Decimal().IsMatch(value)
                && float.IsFinite(float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture)),
            _ => true,
        };

        [GeneratedRegex(@"\A[+-]?(?:[0-9]+\.?[0-9]*|\.[0-9]+)(?:[eE][+-]?[0-9]+)?\z")]
        private static partial Regex Decimal();
    }

    private sealed record Table(TableRow Title, Column[] Columns, List<TableRow> Rows)
    {
        public IEnumerable<(TableRow Row, string Cell)> Cells(string name) =>
            Array.FindIndex(Columns, column => column.Name == name) is >= 0 and int index
                ? Rows.Select(row => (row, row[index]))
                : throw Title.Error($"the column \"{name}\" is missing");
    }
}
