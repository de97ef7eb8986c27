namespace Grelvo.Platform.Engine;

/// <summary>The points of a frame at which routines are resumed.</summary>
internal enum RoutinePass
{
    FixedStep,
    Frame,
    EndOfFrame,
}
