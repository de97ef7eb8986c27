using Grelvo.App;
using Grelvo.Content;
using Grelvo.Core;
using Grelvo.Platform.Services;
using Grelvo.Tests.Services;

namespace Grelvo.Tests.App;

// The player's disk, as the updater finds it.
public partial class BadServerTests
{
    /// <summary>
    /// A disk without room for what is left to fetch, told by the gate's free-space query: nothing of the update is
    /// fetched, so the saves that follow have room, and the game starts on what it has.
    /// </summary>
    [Fact]
    public void AnUpdateThatTheDiskHasNoRoomForIsNotFetched()
    {
        UpdateManifest manifest = Site.Publish(1);
        using LoopbackServer server = Serve(Fault.Missing, "nothing");
        DataFile.FreeSpaceOverride = _ => HttpTask.SpareSpace + manifest.Files.Min(file => file.Size) - 1;
        try
        {
            AssertOutcome(Failed, Update(Site.App(UpdateSite.RoutesTo(server.Url))));
        }
        finally
        {
            DataFile.FreeSpaceOverride = null;
        }
        Assert.Contains(TakeLog(LogLevel.Warning), line => line.Contains("bytes are left to fetch"));
        Assert.All(server.Requests, request => Assert.StartsWith("GET /manifest.json", request));
        Assert.All(Directory.GetFiles(AssetBundleUri.m_dir_vers, "*.dad3"),
            path => Assert.Equal(0, new FileInfo(path).Length));
    }
}
