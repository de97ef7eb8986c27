/*
 * Updates the game from a loopback server and checks that it ends on the whole of release 1 or on
 * none of it. A test publishes a release with Site, starts Serve with a fault and a pattern for
 * the files it strikes, and runs the updater, mostly through Update and AssertOutcome. Other tests
 * leave the server sound and spoil the manifest or plant a marker in the update folder. The
 * server's handler counts in mFaults and mEndlessBytes, which the tests read.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Grelvo.App;
using Grelvo.Assets;
using Grelvo.Content;
using Grelvo.Core;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Services;
using Grelvo.Tests.Services;

namespace Grelvo.Tests.App;

/// <summary>Whatever a server does, the game starts: on all of the update, or on none of it.</summary>
public partial class BadServerTests : UpdaterTest
{
    private const string Failed = "the download failed";
    private const string Damaged = "a file arrived damaged";
    private const string Unsigned = "a signature is wrong";

    // The levels come after the bundle, so a fault in them strikes when another file is ready to be installed.
    private const string Levels = @"quib-package\.\w+\.dad3";
    private const string Manifest = @"manifest\.json";

    /// <summary>How long these tests let a server stay silent.</summary>
    private static readonly TimeSpan Slow = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Requests that have met the fault so far. The faults that strike once treat the first
    /// differently, and a test waits for it.
    /// </summary>
    private int mFaults;

    /// <summary>The most of one endless body that the client took.</summary>
    private long mEndlessBytes;

    /// <summary>
    /// The order carries meaning: Serve cuts the first answer for members up to
    /// CutOnceThenWrongRange, and members from Trickles on send single bytes without end and are
    /// checked for time.
    /// </summary>
    public enum Fault
    {
        CutOnce,
        CutOnceThenIgnoresRange,
        CutOnceThenWrongRange,
        Missing,
        Silent,
        /// <summary>
        /// Sends all but the last 100 bytes and keeps the connection open.
        /// </summary>
        Stalls,
        /// <summary>
        /// The length is right and the last byte is inverted, so a check of the size does not find
        /// it.
        /// </summary>
        WrongBytes,
        /// <summary>
        /// The announced length matches the shortened body, so for HTTP the transfer is complete.
        /// </summary>
        Short,
        Endless,
        Trickles,
        TricklesUnannounced,
    }

    [Theory]
    [InlineData(Fault.CutOnce, Levels, null)]
    [InlineData(Fault.CutOnceThenIgnoresRange, Levels, null)]
    [InlineData(Fault.CutOnceThenWrongRange, Levels, Failed)]
    [InlineData(Fault.Missing, Levels, Failed)]
    [InlineData(Fault.Silent, Manifest, Failed)]
    [InlineData(Fault.Stalls, Levels, Failed)]
    [InlineData(Fault.WrongBytes, Levels, Damaged)]
    [InlineData(Fault.Short, Levels, Damaged)]
    [InlineData(Fault.Endless, Levels, Failed)]
    [InlineData(Fault.Endless, Manifest, Failed)]
    [InlineData(Fault.Trickles, Manifest, Failed)]
    [InlineData(Fault.TricklesUnannounced, Manifest, Failed)]
    [InlineData(Fault.TricklesUnannounced, Levels, Failed)]
    [InlineData(Fault.WrongBytes, Manifest, Unsigned)]
    [InlineData(Fault.WrongBytes, Levels + @"\.sig", Unsigned)]
    public void AFaultIsOvercomeOrChangesNothing(Fault fault, string file, string? problem)
    {
        // Faults that last would hold up the test, so the limits shrink to 250 ms of patience and
        // a deadline of 1 s.
        if (fault is Fault.Silent or Fault.Stalls or >= Fault.Trickles)
            (HttpTask.Patience, HttpTask.Deadline, HttpTask.SlowestRate) = (Slow, Slow * 4, int.MaxValue);
        Site.Publish(1);
        using LoopbackServer server = Serve(fault, file);

        var watch = Stopwatch.StartNew();
        AssertOutcome(problem, Update(Site.App(UpdateSite.RoutesTo(server.Url))));
        string[] errors = [.. TakeLog(LogLevel.Error)];
        Assert.All(errors, line => Assert.Matches(@"^\[StreamCopy\]got error, |^\[HttpTask\]", line));
        Assert.All(Directory.GetFiles(AssetBundleUri.m_dir_vers),
            path => Assert.InRange(new FileInfo(path).Length, 0, 200_000));

        // What the client does not read of one body fills no more than the buffers between the two.
        Assert.InRange(mEndlessBytes, 0, 16 << 20);
        if (fault >= Fault.Trickles)
        {
            // Three runs, each with the manifest's deadline or less.
            Assert.InRange(watch.Elapsed, TimeSpan.Zero, HttpTask.Deadline * 3 + TimeSpan.FromSeconds(5));
            // An announced size can be refused without waiting for the body: 1048576 bytes is the
            // 1 MiB still allowed. When none is announced, time has to end the trickle.
            string reason = fault == Fault.Trickles
                ? "[HttpTask]The server announces 1000000000 bytes, 1048576 are left."
                : "[StreamCopy]got error, The download takes too long.";
            Assert.Contains(errors, line => line.StartsWith(reason));
        }
        if (problem is null)
        {
            // The second attempt is enough, and asks for the rest.
            int[] starts = [.. server.Requests.Where(request => Names(request, file)).Select(FirstByteOf)];
            // The first request starts at 0 and the second after the bytes already received, even
            // where the server then ignores the range and sends the whole file.
            Assert.True(starts is [0, > 0], string.Join(' ', starts));
        }
    }

    [Theory]
    [InlineData("../escaped.dad3", null)]
    [InlineData("/tmp/escaped.dad3", null)]
    [InlineData("installing.json", null)]
    [InlineData(null, "../escaped.dad3")]
    [InlineData(null, "a.dad3?x=")]
    public void NamesThatAreNotPlainAreRefusedEvenWhenSigned(string? name, string? file)
    {
        UpdateManifest manifest = Site.Publish(1);
        UpdateManifest.Entry last = manifest.Files[^1];
        manifest.Files[^1] = last with { Name = name ?? last.Name, File = file ?? last.File };
        // Signs the altered manifest anew, or the signature would be the reason for the refusal.
        Site.Writer.WriteManifest(manifest);
        using LoopbackServer server = Serve(Fault.Missing, "nothing");

        AssertOutcome("the update is malformed", Update(Site.App(UpdateSite.RoutesTo(server.Url))));
        // The prefix admits the manifest and its signature, so this shows that no file of the
        // update was asked for.
        Assert.All(server.Requests, request => Assert.StartsWith("GET /manifest.json", request));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMarkerWithoutThePublishersSignatureIsDiscarded(bool hasOtherSignature)
    {
        Site.Publish(1);
        // Makes this a later start, as the reset of a first one could remove the marker before it
        // is judged.
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        WriteFile("vers/planted.dad3", new PackageWriter().Add("lua/src/appload", "error('run')"u8.ToArray()).ToArray());
        string marker = WriteFile("update/" + UpdateFolder.InstallMarker, Encoding.UTF8.GetBytes("""
            {"version": "9.0.0", "app": "1.0.0", "files":
              [{"name": "lua.dad3", "file": "planted.dad3", "md5": "0", "size": 1, "patches": []}]}
            """));
        // A genuine signature, but of other bytes: those of the published manifest.
        if (hasOtherSignature)
            File.Copy(Path.Join(Site.Folder, "manifest.json.sig"), marker + DetachedSignature.Suffix);
        using LoopbackServer server = Serve(Fault.Missing, "nothing");

        AssertOutcome(null, Update(Site.App(UpdateSite.RoutesTo(server.Url))));
        Assert.Equal("1.0.1", AssetBundleUri.currentVersion);
        Assert.False(File.Exists(AssetBundleUri.m_dir_update + "lua.dad3"));
        Assert.False(File.Exists(marker + DetachedSignature.Suffix));
        TakeLog(LogLevel.Warning);
    }

    [Fact]
    public void ASignedMarkerForAnotherApplicationIsDiscarded()
    {
        // Its version would be stored, and would make every update of this application look older.
        UpdateManifest manifest = Site.Publish(1);
        // Borrows the site's writer to get a valid signature for the marker. The true manifest is
        // put back below, before the server starts.
        Site.Writer.WriteManifest(manifest with { App = "0.9.0", Version = "7.0.0" });
        Preferences.Set(GameAppVers.mPrefsAppVer, Device.Version);
        string marker = WriteFile("update/" + UpdateFolder.InstallMarker,
            File.ReadAllBytes(Path.Join(Site.Folder, "manifest.json")));
        File.Copy(Path.Join(Site.Folder, "manifest.json.sig"), marker + DetachedSignature.Suffix);
        Site.Writer.WriteManifest(manifest);
        using LoopbackServer server = Serve(Fault.Missing, "nothing");

        AssertOutcome(null, Update(Site.App(UpdateSite.RoutesTo(server.Url))));
        Assert.Equal("1.0.1", AssetBundleUri.currentVersion);
        TakeLog(LogLevel.Warning);
    }

    [Fact]
    public void AnUpdateForAnotherApplicationIsIgnored()
    {
        Site.Writer.WriteManifest(Site.Publish(1) with { App = "0.9.0" });
        using LoopbackServer server = Serve(Fault.Missing, "nothing");
        // The label has no "not updated" ending here, so AssertOutcome does not fit.
        Assert.Equal("Version 1.0.0", Update(Site.App(UpdateSite.RoutesTo(server.Url))));
        Assert.Equal(0, UpdateSite.ReleaseInUse());
    }

    [Theory]
    [InlineData(Fault.Silent)]
    [InlineData(Fault.Stalls)]
    public void ThePlayerCanLeaveADownloadForLater(Fault fault)
    {
        Site.Publish(1);
        using LoopbackServer server = Serve(fault, Levels);
        Start(Site.App(UpdateSite.RoutesTo(server.Url)));
        // Waits until the fault has struck. With Stalls the body is being copied by
        // StreamCopyHelper, with Silent that stage is not reached, so leaving is tried in both.
        RunUntilOutside(() => mFaults > 0 && Screen.asynTask is StreamCopyHelper == (fault == Fault.Stalls));

        Game.Tap("GameUpdater/Skip");
        string version = "";
        Game.PassUpdater(screen => version = screen.m_VersionLabel.Text);
        AssertOutcome("left for later", version);
    }

    /// <summary>
    /// The label, the release in use and the update folder must agree. With Failed that is "Version
    /// 1.0.0 · not updated: the download failed", release 0 and no file in the folder.
    /// </summary>
    private static void AssertOutcome(string? problem, string version)
    {
        Assert.Equal(problem is null ? "Version 1.0.1" : $"Version 1.0.0 · not updated: {problem}", version);
        Assert.Equal(problem is null ? 1 : 0, UpdateSite.ReleaseInUse());
        Assert.Equal(problem is null, Directory.GetFiles(AssetBundleUri.m_dir_update).Length > 0);
    }

    [GeneratedRegex(@"Range: bytes=(\d+)-\n")]
    private static partial Regex RangeHeader();

    /// <summary>
    /// Needs an open range in the request, such as bytes=900-. Without one the group is empty and
    /// int.Parse throws.
    /// </summary>
    private static int FirstByteOf(string request) => int.Parse(RangeHeader().Match(request).Groups[1].Value);

    /// <summary>
    /// The blank after the name keeps a fault in manifest.json away from manifest.json.sig.
    /// </summary>
    private static bool Names(string request, string file) => Regex.IsMatch(request, $"^GET /{file} ");

    /// <summary>
    /// Connection: close lets a body without a length end with the connection. Extra headers must
    /// bring their own line ends.
    /// </summary>
    private static byte[] Head(string status, string headers = "") =>
        Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nConnection: close\r\n{headers}\r\n");

    private static byte[] Whole(byte[] file) => [.. Head("200 OK", $"Content-Length: {file.Length}\r\n"), .. file];

    /// <summary>
    /// With 1000 bytes and from at 900, the length is 100 and the range 900-999/1000: the last
    /// position is inclusive, hence the - 1.
    /// </summary>
    private static byte[] Rest(byte[] file, int from) =>
    [
        .. Head("206 Partial Content", $"Content-Length: {file.Length - from}\r\n"
            + $"Content-Range: bytes {from}-{file.Length - 1}/{file.Length}\r\n"),
        .. file[from..],
    ];

    /// <summary>Serves the site, with a fault in the files that match.</summary>
    private LoopbackServer Serve(Fault fault, string faulty) => new(async (request, client, stop) =>
    {
        byte[] file = File.ReadAllBytes(Path.Join(Site.Folder, request.Split(' ')[1]));
        int from = FirstByteOf(request);
        // Other files are answered with 206 even from byte 0. The pattern "nothing" matches none
        // of the site's files, which gives a server without faults.
        if (!Names(request, faulty))
        {
            await client.WriteAsync(Rest(file, from), stop);
            return;
        }

        bool isFirst = mFaults++ == 0;
        // The first arm needs isFirst, so a retry falls through to the arm of its own fault.
        // Silent lands in the last arm and sends nothing.
        await client.WriteAsync(fault switch
        {
            <= Fault.CutOnceThenWrongRange when isFirst => Whole(file)[..^100],
            Fault.CutOnce => Rest(file, from),
            Fault.CutOnceThenIgnoresRange => Whole(file),
            Fault.CutOnceThenWrongRange => Rest(file, from - 1),
            Fault.Missing => Head("404 Not Found"),
            Fault.Stalls => Rest(file, from)[..^100],
            Fault.WrongBytes => Whole([.. file[..^1], (byte)~file[^1]]),
            Fault.Short => Whole(file[..^1]),
            Fault.Endless or Fault.TricklesUnannounced => Head("200 OK"),
            Fault.Trickles => Head("200 OK", "Content-Length: 1000000000\r\n"),
            _ => [],
        }, stop);

        // Runs until a write fails or stop is cancelled. The count restarts with each request, and
        // the field keeps the largest.
        for (long sent = 0; fault == Fault.Endless; mEndlessBytes = Math.Max(mEndlessBytes, sent += 1 << 16))
            await client.WriteAsync(new byte[1 << 16], stop);
        // A byte every 50 ms stays within the 250 ms of patience, so silence is not what ends this
        // download.
        for (; fault >= Fault.Trickles; await Task.Delay(Slow / 5, stop))
            await client.WriteAsync(new byte[1], stop);
        // Returning would end the answer, while waiting keeps up the silence until the server
        // stops.
        if (fault is Fault.Silent or Fault.Stalls)
            await Task.Delay(Timeout.Infinite, stop);
    });
}
