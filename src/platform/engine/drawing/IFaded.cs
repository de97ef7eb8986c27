namespace Grelvo.Platform.Engine;

/// <summary>A component whose opacity animation clips can drive.</summary>
public interface IFaded
{
    float Alpha { get; set; }
}
