namespace Grelvo.Platform.Engine;

/// <summary>Where in authored content something was written. Lines and columns count from 1; 0 is unknown.</summary>
public readonly record struct Place(string File, int Line = 0, int Column = 0)
{
    public override string ToString() => Line == 0 ? File : Column == 0 ? $"{File}:{Line}" : $"{File}:{Line}:{Column}";
}
