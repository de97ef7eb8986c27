using System.Runtime.InteropServices;

namespace Grelvo.Platform.Ui;

/// <summary>Neighbouring widgets of one panel that show the same texture in the same way.</summary>
public sealed class DrawCall
{
    private static readonly List<DrawCall> sActive = [];

    internal DrawCall() { }

    /// <summary>Those of the last <see cref="Panel.RefreshAll"/>, by rising render queue.</summary>
    public static ReadOnlySpan<DrawCall> Active => CollectionsMarshal.AsSpan(sActive);

    /// <summary>Changes whenever the textures that the UI draws with may have.</summary>
    public static int drawIndex { get; private set; }

    /// <summary>Null for plain colour and for text, whose glyph pages belong to no asset.</summary>
    public Texture? Texture { get; private set; }

    public int RenderQueue { get; private set; }

    public int WidgetCount { get; internal set; }

    internal ShaderMode Mode { get; private set; }

    /// <summary>Whether any active draw call shows the texture.</summary>
    public static bool CheckActiveTexture(Texture? texture)
    {
        foreach (DrawCall call in Active)
        {
            if (texture is not null && call.Texture == texture)
                return true;
        }

        return false;
    }

    internal static void UpdateIndex() => drawIndex = (drawIndex + 1) % int.MaxValue;

    internal static void DeactivateAll() => sActive.Clear();

    internal void Activate(Texture? texture, ShaderMode mode)
    {
        if (Texture != texture)
            UpdateIndex();
        (Texture, Mode, WidgetCount) = (texture, mode, 0);

        // Odd queues only: a renderer placed one before or after a draw call then ties with no other.
        RenderQueue = Material.DefaultRenderQueue + 1 + 2 * sActive.Count;
        sActive.Add(this);
    }
}
