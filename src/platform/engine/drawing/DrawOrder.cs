namespace Grelvo.Platform.Engine;

/// <summary>Where some geometry goes in the frame's order. Each value breaks the ties of those before it.</summary>
/// <param name="SortingLayer">An id from <see cref="SortingLayers"/>.</param>
/// <param name="SortingOrder">The higher is in front.</param>
/// <param name="RenderQueue">The higher is in front.</param>
/// <param name="Position">In the world: measured along the camera's sort axis, and culled by its z.</param>
/// <param name="Tie">The higher is in front; an instance id keeps the order the same from frame to frame.</param>
public readonly record struct DrawOrder(int SortingLayer, int SortingOrder, int RenderQueue, Vector3 Position, int Tie);
