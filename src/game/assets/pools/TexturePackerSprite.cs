namespace Grelvo.Assets;

/// <summary>The sprites of one packed texture, found by name. The root of a sprite-sheet template carries it.</summary>
public sealed class TexturePackerSprite : Component
{
    [Authored] private Texture? mSpriteTexture;
    [Authored] private List<Sprite> mSprites = [];

    private readonly Dictionary<string, int> mSpriteIndices = [];

    public Texture? spriteTexture
    {
        get => mSpriteTexture;
        set => mSpriteTexture = value;
    }

    public List<Sprite> spriteList
    {
        get => mSprites;
        set => mSprites = value;
    }

    /// <summary>
    /// The sprite of exactly that name, or null; of two sprites with one name, the later. The list may have been
    /// changed since the last call.
    /// </summary>
    public Sprite? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (mSpriteIndices.Count != mSprites.Count)
            MarkSpriteListAsChanged();
        if (Indexed(name) is { } sprite)
            return sprite;

        foreach (Sprite listed in mSprites)
        {
            if (listed.Name != name)
                continue;
            MarkSpriteListAsChanged();
            return listed;
        }
        return null;
    }

    /// <summary>The name itself when a sprite has it; else one of the names that begin with it, or null.</summary>
    public string? GetRandomSprite(string startsWith)
    {
        if (GetSprite(startsWith) is not null)
            return startsWith;
        List<string> names = GetListOfSprites().FindAll(name => name.StartsWith(startsWith, StringComparison.Ordinal));
        return names.Count > 0 ? names[Rng.Range(0, names.Count)] : null;
    }

    public List<string> GetListOfSprites() =>
        [.. mSprites.Where(sprite => sprite.IsAlive() && sprite.Name != "").Select(sprite => sprite.Name)];

    /// <summary>The one name that equals the text, or else all that hold each of its words. Case is ignored.</summary>
    public List<string> GetListOfSprites(string? match)
    {
        List<string> names = GetListOfSprites();
        if (names.Find(name => name.Equals(match, StringComparison.OrdinalIgnoreCase)) is { } exact)
            return [exact];
        string[] words = match?.Split(' ', StringSplitOptions.RemoveEmptyEntries) ?? [];
        return names.FindAll(name => words.All(word => name.Contains(word, StringComparison.OrdinalIgnoreCase)));
    }

    /// <summary>Rebuilds the index. Of two sprites with one name, the later wins.</summary>
    public void MarkSpriteListAsChanged()
    {
        mSpriteIndices.Clear();
        for (int i = 0; i < mSprites.Count; i++)
            mSpriteIndices[mSprites[i].Name] = i;
    }

    public void SortAlphabetically() =>
        mSprites.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase));

    /// <summary>A sheet has no widgets to tell of a change.</summary>
    public void MarkAsChanged() { }

    /// <summary>A sheet has no older form to be upgraded from.</summary>
    public bool Upgrade() => false;

    private Sprite? Indexed(string name) =>
        mSpriteIndices.TryGetValue(name, out int index) && index < mSprites.Count && mSprites[index].Name == name
            ? mSprites[index]
            : null;
}
