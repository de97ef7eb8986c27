namespace Grelvo.Assets;

/// <summary>
/// The scripts' side of one start-up load. It is made when the load enters Lua and disposed when it leaves.
/// </summary>
public interface ILuaTableBuilder : IDisposable
{
    /// <summary>
    /// Builds a table and publishes it under its name in the global "_PreloadMB". It may change the files' bytes
    /// and dispose the files.
    /// </summary>
    void Build(string name, string uri, MBLoadAux.RawConfig config, RawAsset[] files);
}
