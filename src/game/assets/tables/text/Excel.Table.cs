using Grelvo.Core;

namespace Grelvo.Assets;

public static partial class Excel
{
    /// <summary>A table whose every cell is an ordinary text.</summary>
    public sealed class Table : Reader
    {
        private string?[]? mCells;

        public List<Line> Lines { get; } = [];

        public Line this[int i] => Lines[i];

        /// <summary>Writes one cell so that the readers give it back; zero units are dropped.</summary>
        public static void WriteCell(TextWriter writer, string? text)
        {
            text = text?.Replace("\0", "");
            writer.Write(text.AsSpan().ContainsAny("\t\n\r\"") ? $"\"{text!.Replace("\"", "\"\"")}\"" : text);
        }

        /// <summary>Reads a descriptor and the files that it lists. A missing descriptor is not logged.</summary>
        public bool LoadJson(string uri, string fileDir)
        {
            try
            {
                string? descriptor = PkgBundleMgr.ABLoadText(uri, ".json");
                return !string.IsNullOrEmpty(descriptor) && LoadFiles(MBLoadAux.RawConfig.Parse(descriptor), fileDir);
            }
            catch (Exception failure)
            {
                FWDebugUtil.LogError("MB: json to object error {0}", $"{uri}: {failure}");
                return false;
            }
        }

        protected override void StoreCell(int column, Span<char> cell) =>
            (mCells ??= new string?[Fields!.Count])[column] = new string(cell);

        protected override void EndLine(bool keep)
        {
            if (keep)
                Lines.Add(new Line(this, mCells!));
            mCells = null;
        }
    }

    /// <param name="Cells">One for each column; null where the line ended early.</param>
    public sealed record Line(Table Owner, string?[] Cells)
    {
        public string? this[int i] => Cells[i];
    }
}
