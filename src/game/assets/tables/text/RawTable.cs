using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>
/// The fast reader of design tables: each file is decoded once into an arena, and the cells point into that text.
/// Lines and cells are valid until the table is disposed.
/// </summary>
public sealed unsafe class RawTable : Excel.Reader, IDisposable
{
    private readonly MBTinyHeap mHeap = new();
    private RawLine* mTail;
    private RawLine* mLine;

    /// <summary>The first line.</summary>
    public RawLine* mHead { get; private set; }

    public int mCount { get; private set; }

    /// <summary>Reads a descriptor and the files that it lists. The lines read before a failure stay.</summary>
    public bool LoadJson(string uri, string fileDir)
    {
        try
        {
            return LoadFiles(MBLoadAux.RawConfig.Load(uri), fileDir);
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogError("failed load table : {0}\n{1}", uri, failure.Message);
            return false;
        }
    }

    /// <summary>Reads files that are already loaded; they stay the caller's.</summary>
    public bool LoadConfig(string fileUri, MBLoadAux.RawConfig config, RawAsset[] files)
    {
        try
        {
            Files = config.files ?? [];
            Fields = config.MakeColumns();
            return files.All(file => LoadBytes(file.Span, file.name ?? fileUri));
        }
        catch (Exception failure)
        {
            FWDebugUtil.LogError("failed load table : {0}, {1}", fileUri, failure.Message);
            return false;
        }
    }

    public void Dispose()
    {
        mHeap.Clear();
        mHead = mTail = mLine = null;
        mCount = 0;
    }

    // One unit more than the text can need: the last cell gets a terminator too.
    protected override Span<char> GetDecodeBuffer(int length) =>
        new(mHeap.AllocateChunk((length + 1) * sizeof(char)), length);

    protected override void StoreCell(int column, Span<char> cell)
    {
        if (mLine == null)
        {
            mLine = (RawLine*)mHeap.Allocate(sizeof(RawLine) + Fields!.Count * sizeof(RawText));
            *mLine = new RawLine { mTexts = (RawText*)(mLine + 1) };
        }
        var start = (char*)Unsafe.AsPointer(ref MemoryMarshal.GetReference(cell));
        start[cell.Length] = '\0';
        mLine->mTexts[column] = new RawText(start, cell.Length);
        mLine->mCount = column + 1;
    }

    // The storage of a line that is not kept serves the next.
    protected override void EndLine(bool keep)
    {
        if (!keep)
            return;
        if (mTail == null)
            mHead = mLine;
        else
            mTail->mNext = mLine;
        mTail = mLine;
        mLine = null;
        mCount++;
    }
}
