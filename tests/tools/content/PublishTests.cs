/*
 * Runs the content tool as a child process in a temporary folder and checks what it leaves on
 * disk. A test edits mSources and calls Run, which writes them below content before it starts the
 * tool. One test builds, publishes a change and compares the build folder before and after; the
 * other passes the release's own output file as the shipped archive and expects a refusal. xUnit
 * makes a new instance for each case, so each has its own folder and sources.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Grelvo.Content;
using Grelvo.Platform.Packages;

namespace Grelvo.Tests.Content;

/// <summary>
/// The content tool as a publisher runs it, in a repository of its own: a release is built apart from the game that
/// is built to play, which keeps the bytes of a plain build.
/// </summary>
public sealed class PublishTests : IDisposable
{
    /// <summary>
    /// Found from the tests' own output folder, so the tool must already be built there.
    /// </summary>
    private static readonly string Tool =
        Path.Join(AppContext.BaseDirectory, "../../Grelvo.Content/release/Grelvo.Content.dll");

    private readonly DirectoryInfo mRoot = Directory.CreateTempSubdirectory("grelvo-publisher-");
    private readonly Dictionary<string, string> mSources = SmallSources.Make();

    private string Built => Path.Join(mRoot.FullName, "artifacts", "content");

    [Fact]
    public void APublishLeavesTheBuiltGameAsAPlainBuildMadeIt()
    {
        // The build must carry the public half of the key pair before it is copied as the shipped
        // archive, since the publish below is given the private half.
        mSources[UpdateKey.Source] = ContentTest.Publisher.PublicKey;
        // The pair is the exit code and the error text, so a mere warning on the error stream
        // fails this too.
        Assert.Equal((0, ""), Run("build"));
        string shipped = Path.Join(mRoot.FullName, "1.0.0.apk"), key = Path.Join(mRoot.FullName, "private.pem");
        // A copy outside the build folder, so that nothing a later run writes there can change
        // what counts as shipped.
        File.Copy(Path.Join(Built, AppArchive.FileName), shipped);
        File.WriteAllText(key, ContentTest.Publisher.PrivateKey);
        // Taken before the first publish, so the comparison below covers the publish that fails as
        // well as the one that succeeds.
        Dictionary<string, string> plain = Fingerprints(Built);
        string[] publish = ["publish", "1.0.1", "site", "--shipped", shipped, "--key", key];

        mSources["scripts/src/ui/shop.lua"] = "return";
        mSources["scripts/src/ui/menu.lua"] = "local a\nif a\nend";
        (int exitCode, string errors) = Run(publish);
        Assert.True(exitCode == 1 && errors.Contains("menu.lua:3: 'then' expected"), errors);
        // A publish that fails must not leave a manifest behind.
        Assert.False(File.Exists(Path.Join(mRoot.FullName, "site", UpdateManifest.FileName)));

        mSources["scripts/src/ui/menu.lua"] = "return 2";
        Assert.Equal((0, ""), Run(publish));
        Assert.Equal(plain, Fingerprints(Built));

        // The release is what the sources now say.
        var manifest = JsonSerializer.Deserialize<UpdateManifest>(
            File.ReadAllBytes(Path.Join(mRoot.FullName, "site", UpdateManifest.FileName)), JsonSerializerOptions.Web)!;
        // Only scripts have changed since the shipped build, so the manifest may list just one
        // file.
        UpdateManifest.Entry scripts = Assert.Single(manifest.Files);
        using PackageReader release = PackageReader.Open(Path.Join(mRoot.FullName, "site", scripts.File))!;
        // Shop was changed from the shipped text and menu is new, so the release has to hold both
        // kinds.
        Assert.Equal(("lua.dad3", "return", "return 2"), (scripts.Name, Text("lua/src/ui/shop"), Text("lua/src/ui/menu")));

        string Text(string entry) => Encoding.UTF8.GetString(release.Read(release.Find(entry)!)!);
    }

    // The archive named, a link to it, and a path through a link to its folder.
    [Theory]
    [InlineData("artifacts/release/base.apk", null, null)]
    [InlineData("shipped.apk", "shipped.apk", "artifacts/release/base.apk")]
    [InlineData("builds/base.apk", "builds", "artifacts/release")]
    public void TheReleaseIsNotBuiltOverTheShippedArchive(string shipped, string? link, string? target)
    {
        // The cases spell this path out with base.apk, so they reach this file only while
        // AppArchive.FileName is that name.
        string release = Path.Join(mRoot.FullName, "artifacts", "release", AppArchive.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(release)!);
        File.WriteAllText(release, "shipped");
        if (link is not null)
        {
            string at = Path.Join(mRoot.FullName, link), to = Path.Join(mRoot.FullName, target);
            // The release folder was made above, so a link to it becomes a folder link and
            // builds/base.apk leads to the release file.
            _ = Directory.Exists(to) ? Directory.CreateSymbolicLink(at, to) : File.CreateSymbolicLink(at, to);
        }
        File.WriteAllText(Path.Join(mRoot.FullName, "private.pem"), ContentTest.Publisher.PrivateKey);

        (int exitCode, string errors) = Run("publish", "1.0.1", "site", "--shipped", shipped, "--key", "private.pem");
        Assert.True(exitCode == 1 && errors.Contains("the release is built here"), errors);
        // The refusal has to come before anything is written over the archive.
        Assert.Equal("shipped", File.ReadAllText(release));
    }

    public void Dispose() => mRoot.Delete(recursive: true);

    /// <summary>Runs the tool at the root, on the sources as they are now.</summary>
    private (int ExitCode, string Errors) Run(params string[] arguments)
    {
        // Adds and overwrites files but removes none: an entry taken out of mSources after a run
        // stays on disk.
        SmallSources.Write(Path.Join(mRoot.FullName, "content"), mSources);
        var start = new ProcessStartInfo("dotnet", [Tool, .. arguments])
        {
            WorkingDirectory = mRoot.FullName,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process tool = Process.Start(start)!;
        // Read in the background while the error stream is drained; reading one after the other
        // could block for good once the tool fills the other pipe.
        Task<string> output = tool.StandardOutput.ReadToEndAsync();
        string errors = tool.StandardError.ReadToEnd();
        bool hasEnded = tool.WaitForExit(PlaytestRun.Patience);
        // The message below is built even when all went well, and output.Result waits until the
        // output closes, so a tool that is still running has to be stopped first.
        tool.Kill(entireProcessTree: true);
        Assert.True(hasEnded, $"The content tool did not end:\n{output.Result}{errors}");
        return (tool.ExitCode, errors);
    }

    /// <summary>Every file below the folder, by its path, with a hash of its bytes.</summary>
    private static Dictionary<string, string> Fingerprints(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(
            file => Path.GetRelativePath(folder, file), file => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file))));
}
