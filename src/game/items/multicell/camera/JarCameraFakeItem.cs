namespace Grelvo.Items;

/// <summary>A cell of the photo jar.</summary>
public sealed class JarCameraFakeItem : HittablePlaceholderItem;
