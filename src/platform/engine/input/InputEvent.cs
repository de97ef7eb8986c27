namespace Grelvo.Platform.Engine;

/// <summary>One thing that happened on an input device. Positions are in viewport pixels.</summary>
public readonly record struct InputEvent
{
    internal enum Kinds
    {
        Touch,
        Wheel,
        Key,
        Text,
    }

    internal Kinds Kind { get; private init; }

    internal Touch Touch { get; private init; }

    internal float Notches { get; private init; }

    internal Key Key { get; private init; }

    internal string? Text { get; private init; }

    /// <summary>A mouse that moves with no button down only hovers.</summary>
    public static InputEvent Touched(int id, TouchStage stage, Vector2 position) =>
        new() { Kind = Kinds.Touch, Touch = new Touch(id, stage, position, Vector2.Zero) };

    /// <summary>Positive is away from the player.</summary>
    public static InputEvent Wheeled(float notches) => new() { Kind = Kinds.Wheel, Notches = notches };

    public static InputEvent KeyPressed(Key key) => new() { Kind = Kinds.Key, Key = key };

    public static InputEvent Typed(string text) => new() { Kind = Kinds.Text, Text = text };
}
