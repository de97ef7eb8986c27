namespace Grelvo.Platform.Engine;

/// <summary>What all the triangles of one draw call share. Without a texture they are plain colour.</summary>
internal readonly record struct DrawState(Texture? Texture, bool Additive);
