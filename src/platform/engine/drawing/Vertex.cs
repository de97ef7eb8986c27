using System.Runtime.InteropServices;

namespace Grelvo.Platform.Engine;

/// <summary>A corner of a triangle. Texture coordinates count from the bottom left.</summary>
[StructLayout(LayoutKind.Sequential)]
public record struct Vertex(Vector2 Position, Vector2 Uv, Color Color);
