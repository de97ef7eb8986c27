namespace Grelvo.Items;

/// <summary>A cell of the sand castle.</summary>
public sealed class SandCastleFakeItem : HittablePlaceholderItem;
