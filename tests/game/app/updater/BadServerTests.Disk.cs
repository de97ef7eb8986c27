using Grelvo.App;
using Grelvo.Assets;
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

    /// <summary>
    /// The updater empties the versions folder, and here an unsigned marker makes it empty the update folder too:
    /// through a link in the place of either, nothing of what it leads to is deleted, and the game starts.
    /// </summary>
    [Theory]
    [InlineData("vers")]
    [InlineData("update")]
    public void TheUpdaterDeletesNothingThroughALinkInThePlaceOfItsFolders(string folder)
    {
        // Not the first start of this application, whose reset would remove the link instead.
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        Site.Publish(1);
        using LoopbackServer server = Serve(Fault.Missing, "nothing");
        DirectoryInfo outside = Directory.CreateTempSubdirectory("grelvo-outside-");
        try
        {
            File.WriteAllText(Path.Join(outside.FullName, "kept.dad3"), "the player's");
            File.CreateSymbolicLink(Path.Join(DataFolder, folder), outside.FullName);
            Directory.CreateDirectory(Path.Join(DataFolder, "update"));
            File.WriteAllText(Path.Join(DataFolder, "update", UpdateFolder.InstallMarker), "{}");

            Assert.StartsWith("Version 1.0.0", Update(Site.App(UpdateSite.RoutesTo(server.Url))));
            Assert.Equal("the player's", File.ReadAllText(Path.Join(outside.FullName, "kept.dad3")));
            Assert.Equal(0, UpdateSite.ReleaseInUse());
        }
        finally
        {
            outside.Delete(recursive: true);
        }
        Assert.All(TakeLog(LogLevel.Error), line => Assert.Matches("a link stands where a folder should", line));
        TakeLog(LogLevel.Warning);
    }
}
