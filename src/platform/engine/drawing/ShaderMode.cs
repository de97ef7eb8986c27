namespace Grelvo.Platform.Engine;

/// <summary>The ways in which geometry can be laid over what is behind it.</summary>
public enum ShaderMode
{
    Normal,

    /// <summary>Adds light: for glows, sparks and rays.</summary>
    Additive,

    /// <summary>Drains the colour: for what is locked or disabled.</summary>
    Grey,
}
