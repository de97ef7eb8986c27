namespace Grelvo.Platform.Engine;

/// <summary>What a point test found.</summary>
/// <param name="Point">The tested point, at the depth of the collider.</param>
/// <param name="Distance">How far the point is from the collider's centre; the nearest centre wins.</param>
public readonly record struct Hit(Collider Collider, Vector3 Point, float Distance);
