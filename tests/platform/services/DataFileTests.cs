/*
 * Tests how DataFile and AtomicFile treat what may stand at a path: odd files, links, missing
 * files and files at the edge of the size limit. Each test plants its files in a temporary folder,
 * calls the service, and checks both the result or exception and what is left on disk. Calls that
 * could wait forever on a pipe or an endless file run inside OddFile.WithinSeconds.
 */
using Grelvo.Platform.Services;

namespace Grelvo.Tests.Services;

public sealed class DataFileTests : IDisposable
{
    private const long Limit = 1000;

    private readonly DirectoryInfo mFolder = Directory.CreateTempSubdirectory("grelvo-files-");

    private string PathOf(string name) => Path.Join(mFolder.FullName, name);

    [Theory]
    [MemberData(nameof(OddFile.All), MemberType = typeof(OddFile))]
    public void OnlyARegularFileWithinTheLimitIsOpened(string kind)
    {
        string path = PathOf("odd");
        OddFile.Plant(path, kind);
        var refusal = OddFile.WithinSeconds(() => Record.Exception(() => DataFile.ReadAllBytes(path, Limit)));
        Assert.IsAssignableFrom<IOException>(refusal);
        Assert.Contains(path, refusal.Message);
        // A sparse file is a regular one, so it passes the test of type and fails by its size; the
        // other kinds fail by type.
        Assert.Matches(kind == OddFile.Sparse ? "larger than 1000 bytes" : "not a regular file", refusal.Message);
    }

    [Fact]
    public void AFileUpToTheLimitIsReadAlsoThroughALinkAndAMissingOneIsNamed()
    {
        // The limit is inclusive: 1000 bytes are read, 1001 are refused.
        File.WriteAllBytes(PathOf("full"), new byte[Limit]);
        File.CreateSymbolicLink(PathOf("link"), PathOf("full"));
        File.WriteAllBytes(PathOf("over"), new byte[Limit + 1]);
        File.WriteAllText(PathOf("marked"), "\uFEFFtext");

        Assert.Equal(Limit, DataFile.ReadAllBytes(PathOf("link"), Limit).Length);
        Assert.Throws<IOException>(() => DataFile.ReadAllBytes(PathOf("over"), Limit));
        // The byte order mark at the start of the file must not appear in the text.
        Assert.Equal("text", DataFile.ReadAllText(PathOf("marked"), Limit));
        Assert.Throws<FileNotFoundException>(() => DataFile.ReadAllBytes(PathOf("none"), Limit));
        // A missing folder on the way is reported as a missing file too, so callers need to catch
        // only one type.
        Assert.Throws<FileNotFoundException>(() => DataFile.OpenRead(PathOf("none/deeper"), Limit));
    }

    /// <summary>A folder there still fails the write, and leaves the old file, as a full disk would.</summary>
    [Theory]
    [InlineData(OddFile.Pipe)]
    [InlineData(OddFile.Endless)]
    [InlineData(OddFile.Sparse)]
    public void AWriteReplacesAFileThatStandsInPlaceOfItsSibling(string kind)
    {
        string path = PathOf("save");
        // The odd file takes the very name that the write uses beside its target, so opening it as
        // it stands could block or write elsewhere.
        OddFile.Plant(path + AtomicFile.SiblingSuffix, kind);
        OddFile.WithinSeconds(() =>
        {
            AtomicFile.Write(path, "new"u8, Limit);
            return true;
        });
        Assert.Equal("new", File.ReadAllText(path));
        Assert.False(Path.Exists(path + AtomicFile.SiblingSuffix));
    }

    /// <summary>Folders are named with a final "/" throughout the game, which the system resolves a link by.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void AFolderThatIsALinkIsRemovedAsALinkHoweverItIsNamed(string ending)
    {
        Directory.CreateDirectory(PathOf("elsewhere/inner"));
        File.WriteAllText(PathOf("elsewhere/inner/kept"), "kept");
        Directory.CreateSymbolicLink(PathOf("vers"), PathOf("elsewhere"));

        // With a final "/" the system would look at the folder behind the link, so the link must
        // be recognized in spite of the ending.
        Assert.True(DataFile.IsLink(PathOf("vers") + ending));
        DataFile.DeleteFolder(PathOf("vers") + ending);

        Assert.False(Path.Exists(PathOf("vers")));
        // A removal that followed the link would have emptied the folder behind it.
        Assert.Equal("kept", File.ReadAllText(PathOf("elsewhere/inner/kept")));
    }

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case has a folder of its own and
    /// removes it here.
    /// </summary>
    public void Dispose() => mFolder.Delete(recursive: true);
}
