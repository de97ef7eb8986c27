/*
 * Looks up children and their components for callers that hold a scene object or transform: the
 * component finders go through GO_FindCall_X, which passes the object's transform to GO_FindCall,
 * and nothing is cached, so each call searches again.
 */
using Grelvo.Platform.Ui;

namespace Grelvo.LuaHost;

/// <summary>Finds a child, or a component on it, by "/" path. Whatever is missing on the way gives null.</summary>
public static class VardoUIPrefs
{
    public static Scenelet? GO_FindCall(Transform? parent, string path) => parent.OrNull()?.Find(path)?.Scenelet;

    public static Scenelet? GO_FindCall_X(Scenelet? parent, string path) =>
        GO_FindCall(parent.OrNull()?.Transform, path);

    public static Label? FindCallText(Scenelet? parent, string path) => GO_FindCall_X(parent, path)?.Get<Label>();

    public static SpriteWidget? FindCallSprite(Scenelet? parent, string path) =>
        GO_FindCall_X(parent, path)?.Get<SpriteWidget>();

    public static ZorpLazyTexture? FindCallLazySprite(Scenelet? parent, string path) =>
        GO_FindCall_X(parent, path)?.Get<ZorpLazyTexture>();

    /// <summary>
    /// Null for a missing child and for one without a SpriteRenderer alike; GO_FindCall_X with the
    /// same path tells which.
    /// </summary>
    public static SpriteRenderer? FindCallSpriteRenderer(Scenelet? parent, string path) =>
        GO_FindCall_X(parent, path)?.Get<SpriteRenderer>();
}
