using System.Text;

namespace Grelvo.Platform.Ui;

/// <summary>A font whose characters are drawn sprites, each standing on the baseline.</summary>
public sealed class BitmapFont : Component, IFontMetrics
{
    /// <summary>What a character without a sprite, such as the space, leaves free.</summary>
    private const float BlankAdvance = 0.35f;

    /// <summary>The characters that <see cref="Sprites"/> show, in the same order.</summary>
    [Authored] public string Characters { get; set; } = "";

    [Authored] public List<Sprite> Sprites { get; set; } = [];

    /// <summary>The font size at which the sprites have their own size.</summary>
    [Authored] public int Size { get; set; } = 32;

    float IFontMetrics.LineHeight => 1;

    float IFontMetrics.CapHeight => 1;

    float IFontMetrics.Advance(Rune character) => Find(character)?.Size.X / Size ?? BlankAdvance;

    internal Sprite? Find(Rune character) =>
        character.IsBmp && Characters.IndexOf((char)character.Value) is >= 0 and var index && index < Sprites.Count
            ? Sprites[index]
            : null;
}
