using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>Readers of tab-separated text.</summary>
public static partial class Excel
{
    /// <summary>Splits decoded table text and reports each cell and line end to its subclass.</summary>
    public abstract class Parser() : CellSplitter<char>(zeroEndsPlainCell: false)
    {
        /// <summary>Parses a file of the registry; false, with nothing parsed, when it cannot be read.</summary>
        public bool LoadText(string uri, string extension = ".txt")
        {
            using RawData file = PkgBundleMgr.ABLoadRaw(uri, extension);
            return file.valid && LoadBytes(file.Span, uri);
        }

        /// <summary>Parses UTF-8. Anything else is logged under this name and gives false.</summary>
        public bool LoadBytes(ReadOnlySpan<byte> data, string name)
        {
            Span<char> text = GetDecodeBuffer(data.Length);
            int length = UTF8.Decode(text, data);
            if (length == 0 && !data.IsEmpty)
            {
                FWDebugUtil.LogError("table text is not valid UTF-8 : {0}", name);
                return false;
            }
            ParseText(text[..length]);
            return true;
        }

        /// <summary>Parses a copy of the text.</summary>
        public void LoadChars(ReadOnlySpan<char> chars)
        {
            Span<char> text = GetDecodeBuffer(chars.Length);
            chars.CopyTo(text);
            ParseText(text);
        }

        /// <summary>Where a text is put to be parsed.</summary>
        protected virtual Span<char> GetDecodeBuffer(int length) => GC.AllocateUninitializedArray<char>(length);

        /// <summary>Parses one whole text.</summary>
        protected abstract void ParseText(Span<char> text);
    }
}
