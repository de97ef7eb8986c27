namespace Grelvo.Platform.Engine;

/// <summary>Something a routine can yield in order to sleep until it is over. Asked once a frame.</summary>
public interface IWaitCondition
{
    bool IsOver { get; }
}
