/*
 * Loads the shipped content through the game's own loaders: one test requests each file of a
 * folder in the background and waits until no request is pending, the other plays the sound table
 * row by row and waits for each playback to begin.
 */
using Grelvo.Assets;

namespace Grelvo.Tests.Assets;

public sealed class ShippedAssetsTests : ContentTest
{
    [Theory]
    [InlineData("addons")]
    [InlineData("mb")]
    [InlineData("lua")]
    public void EveryNameInAFolderLoadsInTheBackground(string folder)
    {
        Request[] requests = [.. PkgBundleMgr.GetFiles(folder).Select(PkgBundleMgr.LoadAsync)];
        RunUntil(() => PkgBundleMgr.RequestCount == 0);

        Assert.NotEmpty(requests);
        foreach (Request request in requests)
        {
            // The asset's name serves as the failure message, which tells which file of the folder
            // came back without data.
            Assert.True(request.data is not null, request.mAssetInfo!.name);
            (request.data as RawAsset)?.Dispose();
        }
    }

    [Fact]
    public void EveryRowOfTheSoundTablePlaysByItsId()
    {
        Assert.Equal(0u, AudioSourceMgr.PlaySound(-1));
        Assert.NotEqual(0, MBDataSoundList.Count());
        for (int row = 0; row < MBDataSoundList.Count(); row++)
        {
            uint id = AudioSourceMgr.PlaySound(MBDataSoundList.Get(row)!.id);
            RunUntil(() => AudioSourceMgr.GetSound(id) is { IsPlaying: true }, limitSeconds: 0.1);
        }
    }
}
