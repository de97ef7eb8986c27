using Grelvo.Core;

namespace Grelvo.App;

/// <summary>Answers the system's warning of low memory by freeing what nothing refers to.</summary>
public sealed class LowMemoryManager : Behaviour
{
    public LowMemoryManager() => instance = this;

    public static LowMemoryManager? instance { get; private set; }

    /// <summary>Adds the component to that object, unless there is one anywhere.</summary>
    public static void Load(Scenelet owner)
    {
        if (!instance.IsAlive())
            owner.Add<LowMemoryManager>();
    }

    /// <summary>The host calls this by name, with a message that says nothing more.</summary>
    public void ReceivedMemoryWarning(string message) => OnLowMemory();

    protected override void OnLowMemory()
    {
        FWDebugUtil.Log("Low Memory Manager RECEIVED LOW MEMORY WARNING!");

        // Assets are held weakly, so one full collection frees the unused ones along with the rest.
        GC.Collect();
    }
}
