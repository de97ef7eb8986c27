namespace Grelvo.Assets;

public static partial class PkgBundleMgr
{
    /// <summary>A package entry. It owns the buffer that the package library filled.</summary>
    public sealed class RawAsset_Data(string file, nint data, int size) : RawAsset(new RawData(data, size))
    {
        /// <summary>The last part of the registry name.</summary>
        public override string name => field ??= Path.GetFileName(file);
    }

    /// <summary>A text asset of the built-in resources or of a bundle, which stays with the engine.</summary>
    public sealed class RawAsset_Text(TextAsset text) : RawAsset(new RawData(text.Bytes))
    {
        public TextAsset asset { get; } = text;

        public override string name => asset.Name;

        public override string source => asset.Text;
    }

    /// <summary>Bytes that were read from anywhere else.</summary>
    public sealed class RawAsset_File(string fileName, byte[]? data) : RawAsset(new RawData(data))
    {
        public override string name => fileName;
    }
}
