/*
 * Draws a live mesh through its world matrix; Begin must accept the piece before AddTo adds
 * triangles to it.
 */
namespace Grelvo.Platform.Engine;

/// <summary>Draws a mesh with its material's texture.</summary>
public sealed class MeshRenderer : Renderer
{
    [Authored]
    public Mesh? Mesh { get; set; }

    private protected override void Draw(DrawList list)
    {
        if (Mesh.IsAlive() && Begin(list, null))
            Mesh.AddTo(list, UvOf(null), Color, Transform.WorldMatrix);
    }
}
