using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grelvo.Assets;
using Grelvo.Core;

namespace Grelvo.LuaApi;

// From table text to lines of cells, and from a cell to a value.
public static unsafe partial class LuaToMB
{
    /// <summary>Reads a number by Lua's own rules; 0 for what is none.</summary>
    private static float ParseFloat(ReadOnlySpan<byte> cell)
    {
        Stack.Push(cell);
        double number = Stack.ToNumber(-1);
        Stack.Pop();
        return (float)number;
    }

    /// <summary>Pushes a cell with its escaped line breaks resolved, which spoils the cell.</summary>
    private static void PushString(Span<byte> cell) => Stack.Push(cell[..DesignTextParser.MakeNewline(cell)]);

    private readonly struct RawText(Span<byte> cell)
    {
        private readonly void* mData = Unsafe.AsPointer(ref MemoryMarshal.GetReference(cell));
        private readonly int mSize = cell.Length;

        public Span<byte> Span => new(mData, mSize);
    }

    private struct RawLine
    {
        public RawLine* mNext;
        public RawText* mArrayText;
        public int mCount;

        /// <summary>Empty for a cell that the line lacks.</summary>
        public readonly Span<byte> GetText(int index) => index < mCount ? mArrayText[index].Span : default;
    }

    /// <summary>The data lines of one table. Text, lines and cells lie in one arena until it is disposed.</summary>
    private sealed class RawTable : DesignTextParser, IDisposable
    {
        private readonly MBTinyHeap mHeap = new();
        private RawLine* mTail;
        private RawLine* mLine;
        private bool mLineHasText;
        private int mTitleIndex;
        private int mTitleSize;

        public MBLoadAux.RawField[] mFields { get; private set; } = [];

        public RawLine* mHead { get; private set; }

        public int mCount { get; private set; }

        /// <summary>Reads a descriptor and the files that it lists.</summary>
        public bool LoadConfig(string uri)
        {
            try
            {
                var config = MBLoadAux.RawConfig.Load(uri);
                LoadJsonConfig(config);
                string[] files = config.files ?? throw new InvalidDataException("The descriptor has no \"files\".");
                return files.All(file => LoadText(MBLoader.TextFolder + file));
            }
            catch (Exception failure)
            {
                return Fail("LuaToMB.RawTable failed LoadJson : {0}\n{1}", uri, failure.Message);
            }
        }

        /// <summary>Reads files that are already loaded; they stay the caller's.</summary>
        public bool LoadConfig(string uri, MBLoadAux.RawConfig config, RawAsset[] files)
        {
            try
            {
                LoadJsonConfig(config);
                return files.All(file => file.IsDisposed
                    ? Fail("LuaToMB file data is null, may be multiple used : {0}", file.name)
                    : AddFile(file.Span));
            }
            catch (Exception failure)
            {
                return Fail("LuaToMB.RawTable failed load table : {0}\n{1}", uri, failure.Message);
            }
        }

        public bool LoadData(string json, ReadOnlySpan<byte> data)
        {
            try
            {
                LoadJsonConfig(MBLoadAux.RawConfig.Parse(json));
                return AddFile(data);
            }
            catch (Exception failure)
            {
                return Fail("LuaToMB.RawTable failed LoadConfig : {0}\n{1}", json, failure.Message);
            }
        }

        /// <summary>Forgets the lines; the table can then load again.</summary>
        public void Dispose()
        {
            mHeap.Clear();
            mHead = mTail = mLine = null;
            mCount = 0;
        }

        protected override void AppendText(Span<byte> cell)
        {
            if (mLine->mCount == mFields.Length)
                return;
            mLine->mArrayText[mLine->mCount++] = new RawText(cell);
            mLineHasText |= !cell.IsEmpty;
        }

        protected override void AppendLine()
        {
            bool isTitle = mTitleIndex++ < mTitleSize;
            if (mLineHasText && !isTitle)
                CommitLine();
            mLine->mCount = 0;
            mLineHasText = false;
        }

        private void LoadJsonConfig(MBLoadAux.RawConfig config)
        {
            if (config.fields is null || Array.IndexOf(config.fields, null) >= 0)
                throw new InvalidDataException("The descriptor's \"fields\" must be a list of objects.");
            (mFields, mTitleSize) = (config.fields, config.ignoreTitle);
            StartLine();
        }

        private bool LoadText(string path)
        {
            using RawData file = PkgBundleMgr.ABLoadRaw(path, ".txt");
            return file.valid ? AddFile(file.Span) : Fail("LuaToMB failed load table text : {0}", path);
        }

        // Cells are unquoted in place, and the bytes may be a script's string or an asset that stays loaded.
        private bool AddFile(ReadOnlySpan<byte> bytes)
        {
            var text = new Span<byte>(mHeap.AllocateChunk(bytes.Length), bytes.Length);
            bytes.CopyTo(text);
            mTitleIndex = 0;
            Parse(text);
            return true;
        }

        private void StartLine()
        {
            mLine = (RawLine*)mHeap.Allocate(sizeof(RawLine) + mFields.Length * sizeof(RawText));
            *mLine = new RawLine { mArrayText = (RawText*)(mLine + 1) };
        }

        private void CommitLine()
        {
            if (mCount++ == 0)
                mHead = mLine;
            else
                mTail->mNext = mLine;
            mTail = mLine;
            StartLine();
        }
    }

    private static bool Fail(string message, params ReadOnlySpan<object?> args)
    {
        FWDebugUtil.LogError(message, args);
        return false;
    }
}
