namespace Grelvo.Content;

/// <summary>A template, data asset or sound recipe with its bases, includes and parameters worked in.</summary>
internal sealed record Document(string Name, DataNode Root, Place Place);
