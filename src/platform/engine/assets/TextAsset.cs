using System.Text;

namespace Grelvo.Platform.Engine;

/// <summary>A file shipped as it is.</summary>
public sealed class TextAsset(byte[] bytes) : Asset
{
    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes read as UTF-8.</summary>
    public string Text => field ??= Encoding.UTF8.GetString(Bytes);
}
