using Grelvo.Core;

namespace Grelvo.Assets;

/// <summary>A loaded file that is no engine asset. Its views are made on first use and kept until disposal.</summary>
public abstract unsafe class RawAsset : IDisposable
{
    private RawData mContent;
    private string? mText;
    private char* mCharp;
    private int mCharc;

    protected RawAsset(RawData content) => mContent = content;

    /// <summary>A forgotten raw asset still gives its package buffer back.</summary>
    ~RawAsset() => OnDispose();

    public abstract string name { get; }

    /// <summary>A disposed raw asset has no content, and the registry reads its file anew.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>The bytes where they lie. Like the pointers, good only while this is held and undisposed.</summary>
    public ReadOnlySpan<byte> Span => mContent.Span;

    public byte[]? bytes => mContent.bytes;

    /// <summary>The file as text.</summary>
    public virtual string? source => mText ??= mContent.Text;

    public byte* bytep => mContent.bytep;

    public int byteCount => Span.Length;

    /// <summary>The file as UTF-16, with a zero after it.</summary>
    public char* charp
    {
        get
        {
            if (mCharp is null && mContent.valid)
                mCharp = UTF8.GetNativeChars(bytep, byteCount, out mCharc);
            return mCharp;
        }
    }

    public int charCount => charp is null ? 0 : mCharc;

    public void Dispose()
    {
        OnDispose();
        GC.SuppressFinalize(this);
    }

    private void OnDispose()
    {
        IsDisposed = true;
        mContent.Dispose();
        mContent = RawData.Failed;
        mText = null;
        if (mCharp is not null)
            NativeMemory.Free(mCharp);
        mCharp = null;
    }
}
