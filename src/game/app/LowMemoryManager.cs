using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using Grelvo.Core;
using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>
/// Answers the system's warning of low memory by freeing what nothing refers to, and sends the developer tool a sample
/// of frames and memory once a second.
/// </summary>
public sealed class LowMemoryManager : Behaviour
{
    private const int SampleSize = 48;

    /// <summary>The whole frame of a sample, which is rewritten for each; sending takes a copy of it.</summary>
    private byte[]? statData;

    private long fpsFixedTick;
    private int fpsFixedCount;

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

    /// <summary>Counts a frame, and sends the count when more than a second has passed since the last.</summary>
    public void OnUnsafeUpdate()
    {
        fpsFixedCount++;
        long now = Clock.UtcNow.Ticks;
        if (now - fpsFixedTick <= TimeSpan.TicksPerSecond)
            return;
        SendStatData(fpsFixedCount);
        (fpsFixedCount, fpsFixedTick) = (0, now);
    }

    public void SendStatData(int fpsCount)
    {
        if (!TcpClient.Connected)
            return;

        statData ??= CSharpTcpStream.MakeBuffer(new JsonObject { ["event"] = "StatInfo" }, SampleSize);
        ref StatInfo sample = ref MemoryMarshal.AsRef<StatInfo>(statData.AsSpan(^SampleSize));
        sample.fps = (uint)fpsCount;
        sample.managedHeapSize = (uint)Computer.ManagedBytesReserved;
        sample.managedHeapUsed = (uint)Computer.ManagedBytesUsed;
        sample.allocatedMemory = sample.memorySize = (uint)Computer.ProcessBytesUsed;
        sample.reservedMemory = sample.memoryPeak = (uint)Computer.ProcessBytesReserved;
        TcpClient.SendRaw(statData);
    }

    protected override void OnUpdate() => OnUnsafeUpdate();

    protected override void OnLowMemory()
    {
        FWDebugUtil.Log("Low Memory Manager RECEIVED LOW MEMORY WARNING!");

        // Assets are held weakly, so one full collection frees the unused ones along with the rest.
        GC.Collect();
    }

    /// <summary>A sample as it is sent: little-endian, with byte counts cut to 32 bits. The rest stays 0.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1, Size = SampleSize)]
    private struct StatInfo
    {
        public uint fps;
        public uint managedHeapSize;
        public uint managedHeapUsed;
        public uint allocatedMemory;
        public uint reservedMemory;
        public uint memorySize;
        public uint memoryPeak;
    }
}
