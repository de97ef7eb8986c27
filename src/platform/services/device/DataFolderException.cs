namespace Grelvo.Platform.Services;

/// <summary>The data folder cannot be used, or another game is using it.</summary>
public sealed class DataFolderException(string message, string folder, bool isInUse = false) : IOException(message)
{
    /// <summary>The data folder, whichever of its parts is at fault.</summary>
    public string Folder { get; } = folder;

    /// <summary>True when it is fine but held by another game, which the player may simply close.</summary>
    public bool IsInUse { get; } = isInUse;
}
