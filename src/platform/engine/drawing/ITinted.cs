namespace Grelvo.Platform.Engine;

/// <summary>A component whose colour animation clips can drive.</summary>
public interface ITinted : IFaded
{
    Color Color { get; set; }
}
