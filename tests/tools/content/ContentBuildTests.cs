/*
 * Tests the content build from end to end. Each test starts from the sources in mSources, may
 * change some, and has Build write them to a folder and run ContentBuild there, which gives the
 * archive's bytes, or null, and leaves its messages in mProblems. Start goes further: it demands a
 * build without problems, saves the archive and opens it, and only then can a test load assets
 * through PkgBundleMgr. The tests look at the loaded templates, sprites, sounds and texts, compare
 * archives byte by byte, or put in one mistake and check the message it gives.
 */
using System.Text;
using Grelvo.Assets;
using Grelvo.Content;
using Grelvo.Platform.Packages;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests.Content;

/// <summary>Builds a small set of sources, and loads the result as the game does.</summary>
public sealed class ContentBuildTests() : ContentTest(startsOnShippedContent: false)
{
    /// <summary>
    /// Maps a file's path within the source folder to its text. Changes count only for the builds
    /// that come after them.
    /// </summary>
    private readonly Dictionary<string, string> mSources = SmallSources.Make();

    /// <summary>
    /// The messages of the latest Build, which replaces them on every run.
    /// </summary>
    private string[] mProblems = [];

    [Fact]
    public void TemplatesBuildOnEachOther()
    {
        Start();
        Scenelet red = Root("Game/RedToy"), blue = Root("Game/BlueToy");
        Scenelet inner = Root("Box").Transform.Find("Inner")!.Scenelet;

        Assert.Equal([("red_tile", 5), ("blue_tile", 1), ("red_tile", 9)], new[] { red, blue, inner }
            .Select(toy => toy.Get<SpriteRenderer>()!)
            .Select(renderer => (renderer.Sprite!.Name, renderer.SortingOrder)));
        Assert.Equal(Color.FromBytes(0x10, 0x20, 0x30), red.Get<SpriteRenderer>()!.Color);
        Assert.Equal(["Body", "Lamp", "Leg1", "Leg2"], red.Transform.Children.ToArray().Select(child => child.Name));
        Assert.Null(blue.Transform.Find("Lamp"));
        // Single also checks that Body has no other child, and hands back the one it found.
        Transform eye = Assert.Single(inner.Transform.Find("Body")!.Children.ToArray());
        Assert.Equal((new Vector3(1, 2, 0), 4, false), (eye.LocalPosition, eye.LocalScale.X, inner.Active));
        // The last frame has no sprite. It must stay in the clip as null, since dropping it would
        // shorten the animation.
        Assert.Equal(["blue_tile", "red_tile", null],
            PkgBundleMgr.Load<SpriteClip>("SpritesList/blink")!.Frames.Select(frame => frame?.Name));

        static Scenelet Root(string name) => PkgBundleMgr.Load<Template>(name)!.Root;
    }

    [Fact]
    public void SpritesShareAPageWithBledAndRepeatedEdges()
    {
        Start();
        Sprite red = PkgBundleMgr.Load<Sprite>("toys/red_tile")!, blue = PkgBundleMgr.Load<Sprite>("toys/blue_tile")!;

        // The same texture object means that both sprites were packed on one page.
        Assert.Same(red.Texture, blue.Texture);
        Assert.Equal((new Vector2(8), new Vector2(0, 1), new Vector4(3, 6, 0, 0)), (red.Size, red.Pivot, red.Border));
        Assert.Equal(new Color(0, 0, 1), Pixel(blue, 5, 5));
        // This lies one pixel outside the sprite, up and left of its corner, and must repeat the
        // edge, so that filtering at the border does not mix in a neighbour.
        Assert.Equal(new Color(1, 0, 0), Pixel(red, -1, -1));
        // Alpha is 0 here but the red is kept: a transparent pixel takes the colour of the shape
        // beside it, or smoothing would draw a dark fringe.
        Assert.Equal(new Color(1, 0, 0, 0), Pixel(red, 6, 5));
        Texture pair = PkgBundleMgr.Load<Texture>("png/Pair")!;
        Assert.Equal((new Color(1, 0, 0), new Color(0, 0, 1)), (pair.GetPixel(1, 4), pair.GetPixel(9, 4)));

        // Counts from the sprite's corner on the page, so negative places read the margin around
        // it.
        static Color Pixel(Sprite sprite, int x, int y) =>
            sprite.Texture.GetPixel(sprite.Region.X + x, sprite.Region.Y + y);
    }

    [Fact]
    public void SoundsAreInTuneAtTheLoudnessOfTheirRoleAndLoopWithoutASeamFromZero()
    {
        Start();
        short[] ping = PkgBundleMgr.Load<AudioClip>("Sounds/ping")!.Samples.ToArray();
        AudioClip hum = PkgBundleMgr.Load<AudioClip>("Sounds/hum")!;

        // Pairs each sample with the next and counts the steps from zero or below to above it, one
        // for each cycle. That makes 440 cycles, give or take one at the ends.
        Assert.InRange(ping.Zip(ping[1..]).Count(pair => pair is ( <= 0, > 0)), 439, 441);
        // A short UI sound is judged by its loudest short window, while the music below is judged
        // by its loudness over the whole loop. Both must meet their role's target to one decimal.
        Assert.Equal(SoundLevel.Of(SoundRole.Ui).Target, Measure(ping, isLoop: false).Loudest(SoundLevel.ShortWindow), 1);
        Loudness loop = Measure(hum.Samples, isLoop: true);
        Assert.Equal(SoundLevel.Of(SoundRole.Music).Target, loop.Integrated(), 1);
        Assert.InRange(loop.TruePeak, -20, SoundLevel.PeakCap);
        Assert.Equal(1, hum.Length);

        // The loop starts near a zero crossing, and runs on from its end as from one sample to the next.
        int[] steps = [.. Steps(hum.Samples).Order()];
        // The first sample may be no further from zero than the median step between neighbours, so
        // the loop begins without a click.
        Assert.InRange(Math.Abs(hum.Samples[0]), 0, steps[steps.Length / 2]);
        // The jump from the last sample back to the first is held against the 99th percentile of
        // the steps within the sound, so the seam is no rougher than the sound itself.
        Assert.InRange(Math.Abs(hum.Samples[0] - hum.Samples[^1]), 0, steps[steps.Length * 99 / 100]);

        static int[] Steps(ReadOnlySpan<short> samples)
        {
            var steps = new int[samples.Length - 1];
            // Starts at 1 because each step needs the sample before it; n samples give n - 1
            // steps.
            for (int i = 1; i < samples.Length; i++)
                steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
            return steps;
        }
    }

    /// <summary>
    /// Scales 16-bit samples to floats, with 32767 becoming 1, and takes them to be at
    /// SoundRecipe.SampleRate. The isLoop flag tells Loudness whether the sound is a loop.
    /// </summary>
    internal static Loudness Measure(ReadOnlySpan<short> samples, bool isLoop)
    {
        var levels = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            levels[i] = samples[i] / (float)short.MaxValue;
        return new Loudness(levels, SoundRecipe.SampleRate, isLoop);
    }

    [Fact]
    public void FilesLieWhereTheGameLooksForThem()
    {
        // The path is kept because the last checks open packages in the archive directly, after
        // the assets are freed.
        string archive = Start();
        Assert.Equal("""{"shop":{"files":["lua/src/ui/shop"],"visible":true}}""",
            PkgBundleMgr.LoadText("lua/src/module"));
        Assert.Equal("return 1", PkgBundleMgr.LoadText("lua/src/ui/shop"));
        Assert.Equal("play\tPlay\n", PkgBundleMgr.LoadText("l10n-stable/en_us/text/ui"));
        Assert.Contains("""{"name":"note","type":"string","ignore":true},{"name":"at","type":"int","index":1},""",
            PkgBundleMgr.LoadText("mb/json/sound_list"));
        // The font in the content must lead to the very object that is built in, not to a second
        // copy of it.
        Assert.Same(BuiltinResources.Load(Font.DefaultResource), PkgBundleMgr.Load<Font>("font-stable/FontMagic"));
        Assert.NotNull(PkgBundleMgr.Load<Template>("Late"));
        Assert.Equal((byte)PkgBundleMgr.LoadType.PrefabRef, (byte)PkgBundleMgr.GetAssetInfo("Late").mLoadType);

        // The updater's two files work before the registry is up.
        PkgBundleMgr.Free();
        using PackageReader version = PackageReader.Open(AppArchive.AddressOf(archive, "vers-config.dad3"))!;
        Assert.Equal("""{"Pro":{}}""", Encoding.UTF8.GetString(version.Read(version.Find("update/clicfg")!)!));
        Assert.NotNull(Bundle.Open(AppArchive.AddressOf(archive, "game_update.bytes"))!.Load("GameUpdater.prefab"));
    }

    [Fact]
    public void TheBytesDependOnTheSourcesAloneAndOnlyChangesAreRendered()
    {
        // The two builds use different folders, each with a cache of its own, so equal bytes show
        // that neither the place nor an earlier run leaves a trace in the archive.
        byte[] first = Build("one")!;
        Assert.Equal(first, Build("two"));

        string cache = Path.Combine(DataFolder, "one", "cache");
        // Counted before the change, so that the files added by the next build in this folder can
        // be told.
        int cached = Directory.GetFiles(cache).Length;
        // Replaces a single palette colour, which should touch only the art that uses it.
        mSources["art/palette.json"] = mSources["art/palette.json"].Replace("#0000ff", "#00ff00");
        // Runs in the first folder again, where the cache is already filled. The build in "three"
        // starts with an empty one, so equal archives show that nothing outdated was taken from
        // the cache.
        byte[] changed = Build("one")!;
        Assert.NotEqual(first, changed);
        Assert.Equal(Build("three"), changed);
        // The blue tile and the pair, and the page of each.
        Assert.Equal(cached + 4, Directory.GetFiles(cache).Length);
    }

    [Theory]
    [InlineData("templates/A.json", "{\n\"SpriteRenderer\": { \"Sprite\": \"toys/no\" } }",
        "A.json:2:31: there is no Sprite")]
    [InlineData("templates/A.json", """{ "extends": "Game/_Toy", "with": { "@": "Pink" } }""", "_Toy.json:2:33:")]
    [InlineData("templates/A.json", """{ "extends": "Box", "with": { "x": 1 } }""",
        "A.json:1:36: Box has no parameter")]
    [InlineData("templates/A.json", """{ "extends": "Box", "/Iner/Body": {} }""", "there is no child \"/Iner\"")]
    [InlineData("templates/A.json", """{ "/Self": { "include": "A" } }""", "\"A\" builds on itself")]
    [InlineData("templates/A.json", """{ "tag": "${x}" }""", "A.json:1:10: the parameter ${x} has no value")]
    [InlineData("templates/A.json", """{ "ClipPlayer": { "DefaultClip": { "Tracks": { "Arm": {} } } } }""", "\"Arm\"")]
    [InlineData("templates/A.json", """{ "ClipPlayer": { "DefaultClip": { "Events": [[0, "Stop"], [1, "Stpo"]] } } }""",
        "A.json:1:64: nothing on \"A\" receives the clip event \"Stpo\"")]
    [InlineData("templates/A.json", """{ "ZorpLazyTexture": { "fileUri": "toys/red_tile" } }""",
        "A.json:1:35: there is no Texture")]
    [InlineData("templates/A.json", """{ "type": "MaterialRef", "m_Textures": [{ "mValue": "png/No" }] }""",
        "A.json:1:53: there is no Texture")]
    [InlineData("templates/A.json", """{ "SpriteWidget": { "Atlas": { "Sprites": "toys/*" }, "SpriteName": "no" } }""",
        "has no sprite \"no\"")]
    [InlineData("templates/A.json", """{ "Panel": { "SortingLayer": "Popups" } }""", "A.json:1:30: there is no sort")]
    [InlineData("templates/A.json",
        """{ "ClipPlayer": {}, "PrefabRef": { "m_ObjData": [[".:ClipPlayer", "A", "Animation"]] } }""",
        "there is no AnimationClip \"A\" for the PrefabRef")]
    [InlineData("templates/A.json",
        """{ "SpriteRenderer": {}, "PrefabRef": { "m_ObjData": [[".:SpriteRenderer", "no", "Material"]] } }""",
        "there is no Material \"Assets/Artists/Scene/_Material/no\"")]
    [InlineData("templates/toys/Red_Tile.json", "{}", "is already taken by")]
    [InlineData("art/toys/a.svg", "<svg viewBox='0 0 1 1'>\n<g fill='{{no}}'/></svg>", "a.svg:2:2: the palette has no")]
    [InlineData("art/toys/a.svg", "<svg viewBox='0 0 1 1'>\n<g fill='url(#no)'/></svg>", "a.svg:2:2: nothing here")]
    [InlineData("art/toys/a.svg", "<svg viewBox='0 0 1 1'><use href='a.svg'/></svg>", "includes itself")]
    [InlineData("art/toys/a.svg", "<svg>\n\n<g></svg>", "a.svg:3:")]
    [InlineData("sounds/a.json", """{ "role": "ui", "voices": { "a": { "notes": "C4 H4" } } }""",
        "a.json:1:45: \"H4\" is neither")]
    [InlineData("sounds/a.json", """{ "role": "loud", "voices": { "a": {} } }""", "a.json:1:11: SoundRole has no \"loud\"")]
    [InlineData("sounds/a.json", """{ "voices": { "a": {} } }""", "a.json:1:1: \"role\" is missing")]
    [InlineData("scripts/src/a.lua", "local a\nif a\nend", "a.lua:3: 'then' expected")]
    [InlineData("scripts/src/shop.lua", "", "there is already a module \"shop\"")]
    [InlineData("tables/sound_list.txt", "id\tpath\n1\t\"\n\"\n1\tping", "sound_list.txt:4: ids are positive")]
    [InlineData("tables/sound_list.txt", "id\tpath\n1\tpong", "sound_list.txt:2: there is no sound \"pong\"")]
    [InlineData("tables/a.txt", "id\tcost:int[]\n1\t2#x", "a.txt:2: \"2#x\" is no int[]")]
    [InlineData("tables/store_list.txt", "id:int\taddGold:int\n11001\tlots",
        "store_list.txt:2: \"lots\" is no int, as column 2, \"addGold\", needs")]
    [InlineData("tables/define.txt", "id\tvalue\n501\t68*68\n502\tlots",
        "define.txt:3: \"lots\" is no int, as the program reads the value of 502 as one")]
    [InlineData("tables/define.txt", "id\tvalue\n541\t30s",
        "define.txt:2: \"30s\" is no int, as the program reads the value of 541 as one")]
    [InlineData("tables/curve_list.txt", "id\tValues:string[]\n1\t0,0,0,0#1,one,1,1",
        "curve_list.txt:2: the key \"1,one,1,1\" is not four numbers")]
    [InlineData("tables/curve_list.txt", "id\tValues:string[]\n1\t0,0,0", "the key \"0,0,0\" is not four numbers")]
    [InlineData("tables/a.txt", "id\tat:int\tat:int\n1\t2\t5#x", "a.txt:2: \"5#x\" is no int, as column 3, \"at\", needs")]
    [InlineData("tables/a.txt", "id\tgold:int\n1\t 5", "a.txt:2: \" 5\" is no int")]
    [InlineData("tables/a.txt", "id\tgold:int\n1\t4294967296", "a.txt:2: \"4294967296\" is no int")]
    [InlineData("tables/a.txt", "id\tgold:int\n1\t1.5", "a.txt:2: \"1.5\" is no int")]
    [InlineData("tables/a.txt", "id\trate:float\n1\t1,5", "a.txt:2: \"1,5\" is no float, as column 2, \"rate\"")]
    [InlineData("tables/a.txt", "id\trate:float[]\n1\t1#NaN", "a.txt:2: \"1#NaN\" is no float[]")]
    [InlineData("tables/a.txt", "id\trate:float\n1\t1e39", "a.txt:2: \"1e39\" is no float")]
    [InlineData("tables/a.txt", "id\trate:float\n1\t0x10", "a.txt:2: \"0x10\" is no float")]
    [InlineData("tables/store_list.txt", "id\taddGold\n1\t200",
        "store_list.txt:1: the program reads the column \"addGold\" as int, so its title is \"addGold:int\"")]
    [InlineData("tables/a.txt", "id\n1", "a.txt:1: the table is not listed")]
    [InlineData("texts/en_us/ui.txt", "a\tA\na\tB", "ui.txt:2: the key \"a\" is given twice")]
    [InlineData("scenes/a.json", """{ "GUI": ["Root"] }""", "a.json:1:11: there is no template")]
    [InlineData("levels/quib_0001.json", "{\n\"a\" 1}", "quib_0001.json:2:5:")]
    [InlineData("levels/quib_0001.json", """{ "properties": {}, "layers": [] }""", "0001.json: There is no \"grid\"")]
    [InlineData("levels/quib_0001.json",
        """{ "properties": {}, "layers": [{ "name": "grid", "width": 1, "height": 1, "data": [999] }] }""",
        "quib_0001.json: Unknown Block Type:999")]
    [InlineData("templates/GameUpdater.json", "{ \"GameUpdater\": { \"m_VersionLabel\": \".\" }, \"Label\": {} }",
        "GameUpdater.json: the updater's screen cannot do without m_ProgressText, m_PromptTitle, m_ProgressBar")]
    [InlineData("templates/GameUpdater.json", "{ \"Label\": {} }", "GameUpdater.json: the updater's screen needs a")]
    [InlineData("update/clicfg.json", """{ "Dev": {} }""", "clicfg.json: the routes have no entry for the build Pro")]
    [InlineData("update/clicfg.json", """{ "Pro": "" }""", "clicfg.json: the routes have no entry for the build Pro")]
    [InlineData("update/updateScript.lua", "local t = {}\nt.x.y = 1", "updateScript.lua: the updater's main chunk fails")]
    [InlineData("update/updateScript.lua", "while true do end", "updateScript.lua: the updater's main chunk fails")]
    public void AMistakeFailsTheBuildWithItsPlace(string file, string text, string message)
    {
        // Adds the file, or replaces it where the small sources already have one of that name.
        mSources[file] = text;
        Assert.Null(Build("bad"));
        // Single demands exactly one problem, so a mistake must not set off further messages about
        // what follows from it.
        Assert.Contains(message, Assert.Single(mProblems));
    }

    /// <summary>
    /// Builds the sources as they stand, opens the archive as the running game's assets and returns
    /// its path. It has to come before any load through PkgBundleMgr.
    /// </summary>
    private string Start()
    {
        byte[]? archive = Build("good");
        // Checked before the bytes are used, so that a failed build shows its messages and not
        // just a null archive.
        Assert.Empty(mProblems);
        string path = Path.Combine(DataFolder, AppArchive.FileName);
        File.WriteAllBytes(path, archive!);
        StartAssets(path);
        return path;
    }

    /// <summary>
    /// Writes the current sources to a folder of that name and builds them, giving null when the
    /// build fails. The cache lies inside the folder, so using a name again within a test builds on
    /// the earlier cache, and a new name starts from nothing.
    /// </summary>
    private byte[]? Build(string folderName)
    {
        string folder = Path.Combine(DataFolder, folderName);
        SmallSources.Write(folder, mSources);
        var problems = new Problems();
        byte[]? archive = new ContentBuild(folder, new BuildCache(Path.Combine(folder, "cache")), problems).Run();
        // Copies the messages out, whether or not the build succeeded, for the test to check.
        mProblems = [.. problems.Messages];
        return archive;
    }
}
