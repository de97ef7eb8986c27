namespace Grelvo.Platform.Ui;

/// <summary>How a picture covers its widget.</summary>
public enum ImageMode
{
    /// <summary>Stretched.</summary>
    Simple,

    /// <summary>The border keeps its size and the middle stretches.</summary>
    Sliced,

    /// <summary>Repeated at its own size, from the bottom left.</summary>
    Tiled,

    /// <summary>Stretched, and only shown as far as the fill amount.</summary>
    Filled,
}
