namespace Grelvo.Assets;

public static partial class Excel
{
    /// <summary>
    /// Reads lines of fixed columns. The first line of each text is its title and is dropped, as are lines
    /// with nothing in them and cells beyond the last column.
    /// </summary>
    public abstract class Reader : Parser
    {
        private int mColumn;
        private bool mHasContent;
        private bool mIsInTitle;

        /// <summary>From the descriptor; without one, as many nameless columns as the first title has.</summary>
        public FieldSet? Fields { get; protected set; }

        /// <summary>The files that the descriptor last read lists, below the table folder.</summary>
        public string[] Files { get; protected set; } = [];

        /// <summary>Stops at the first file that cannot be read.</summary>
        protected bool LoadFiles(MBLoadAux.RawConfig config, string fileDir)
        {
            Files = config.files ?? [];
            Fields = config.MakeColumns();
            string[] files = config.files ?? throw new InvalidDataException("The descriptor has no \"files\".");
            return files.All(file => LoadText(fileDir + file));
        }

        protected abstract void StoreCell(int column, Span<char> cell);

        protected abstract void EndLine(bool keep);

        protected sealed override void ParseText(Span<char> text)
        {
            int titleEnd = text.IndexOfAny('\n', '\r');
            Fields ??= new FieldSet((titleEnd < 0 ? text : text[..titleEnd]).Count('\t') + 1);
            mIsInTitle = true;
            Parse(text);
        }

        protected sealed override void AppendText(Span<char> cell)
        {
            if (mIsInTitle || mColumn == Fields!.Count)
                return;
            mHasContent |= !cell.IsEmpty;
            StoreCell(mColumn++, cell);
        }

        protected sealed override void AppendLine()
        {
            EndLine(keep: mHasContent);
            (mColumn, mHasContent, mIsInTitle) = (0, false, false);
        }
    }
}
