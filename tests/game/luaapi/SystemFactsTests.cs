/*
 * Checks what scripts learn about the system through the Talvik table: constants, graphics
 * interface, language, links and the clock. The facts come from static members such as
 * Computer.Graphics and Device.Language, which a test sets before its script reads them. Failures
 * that must not raise in the script are checked afterwards in the log.
 */
using Grelvo.App;
using Grelvo.LuaApi;
using Grelvo.Platform.Services;

namespace Grelvo.Tests.LuaApi;

public sealed class SystemFactsTests : LuaTest
{
    [Fact]
    public void TheConstantsHaveTheirTypes()
    {
        // The doubled dollar sign keeps single braces as Lua tables and inserts only DataFolder.
        // The setters and getters are found by built names and get the numbers 41 to 45, so a
        // getter that reads an earlier pair's value shows up.
        Lua($$"""
            local function expect(kind, names)
                for name in names:gmatch("%S+") do assert(type(Talvik.CONST[name]) == kind, name) end
            end
            expect("string", [[platform appSign appMaker ScreenDpi GameUseful deviceName DeviceId GLName GLVendor
                GLVersion SystemSoftware ProcessorType]])
            expect("number", [[ScreenWidth ScreenHeight deviceType GLID GLType GLVendorID GLMemorySize GLShaderLevel
                maxTextureSize ProcessorCount ProcessorFrequency MemorySize]])
            expect("boolean", "GLMultiThreaded")
            same(Talvik.CONST.dataPath, "{{DataFolder}}/", Talvik.IsIOS(), 0)

            for number, name in ipairs({ "NoADS", "TestADS", "FPS", "SwitchMusic", "DragForce" }) do
                Talvik.CONST["Set" .. name](40 + number)
                same(Talvik.CONST["Get" .. name](), 40 + number)
            end
            """);
    }

    [Fact]
    public void TheGraphicsInterfaceIsNamedByTheScriptsNumber()
    {
        GraphicsFacts shown = Computer.Graphics;
        Computer.Graphics = shown with { Name = "opengl" };
        try
        {
            Lua("same(Talvik.CONST.GLType, 17)");
        }
        finally
        {
            // The graphics facts are static, so they are put back even when the script fails;
            // later tests would otherwise see the changed name.
            Computer.Graphics = shown;
        }
        Assert.Equal([8, 21, 4, 4], new[] { "opengles2", "vulkan", "software", "unknown" }.Select(
            LuaToTalvik.GraphicsApiNumber));
    }

    /// <summary>
    /// A property is a pair of getter and setter stored in the constants table. The read yields the
    /// proxy, which the getter returns after the 1, and the setter receives the proxy, the name and
    /// the value. A refused write stores nothing on the proxy, so next finds it empty.
    /// </summary>
    [Fact]
    public void AProxyReadsAndWritesThroughPropertiesAndNeverRaises()
    {
        Lua("""
            local proxy = setmetatable({}, Talvik.CONST)
            local written
            Talvik.CONST.Speed = { function(...) return 1, ... end, function(...) written = { ... } end }
            proxy.Speed = 30
            same(proxy.Speed, proxy, written[1], proxy, written[2], "Speed", written[3], 30)

            Talvik.CONST.Broken = { function() error("in the getter") end }
            proxy.dataPath = "elsewhere"
            proxy.Unheard = 1
            same(proxy.dataPath, nil, proxy.Broken, nil, next(proxy), nil, Talvik.CONST.__index({}, "Speed"), nil)
            """);

        // The lines follow the order of the script: both refused writes, the raising getter, then
        // the call on a table without the metatable. Reading dataPath through the proxy gives nil
        // and logs nothing.
        Assert.Collection(
            TakeLog(LogLevel.Error),
            line => Assert.Equal("write to Talvik constant : dataPath", line),
            line => Assert.Equal("bad Talvik property name : Unheard", line),
            line => Assert.Contains("in the getter", line),
            line => Assert.Equal("failed get Talvik metatable", line));
    }

    /// <summary>
    /// The location and the language are separate answers: Polish keeps its own code 'pl' but is
    /// given the English location.
    /// </summary>
    [Theory]
    [InlineData(Language.ChineseSimplified, "'zh_cn', Talvik.GetLang(), 'zh', Talvik.IsCN(), true")]
    [InlineData(Language.ChineseTraditional, "'zh_tw', Talvik.GetLang(), 'cht', Talvik.IsCN(), true")]
    [InlineData(Language.Japanese, "'ja_jp', Talvik.IsJP(), true, Talvik.IsCN(), false")]
    [InlineData(Language.Polish, "'en_us', Talvik.GetLang(), 'pl', Talvik.IsJP(), false")]
    public void TheLanguageIsTheSystems(Language language, string expectations)
    {
        GameSetup.UseStandIns();
        GameApp.PreIAPDoInit();
        Device.Language = language;

        Lua($"same(Talvik.CONST.Getl18nForLocation(), {expectations})");
    }

    /// <summary>
    /// The empty text and the table must not reach the opened links. The variable before is global
    /// so that it outlives its chunk; a frame of five seconds then moves the clock by exactly 5e9.
    /// </summary>
    [Fact]
    public void OnlyATextOpensAUrlAndThePreciseClockCountsNanoseconds()
    {
        Lua("Talvik.OpenUrl('https://grelvo.example/a') Talvik.OpenUrl('') Talvik.OpenUrl({})");
        Assert.Equal([new Uri("https://grelvo.example/a")], OpenedUrls);
        AssertError("openUrl parameters error");

        Lua("before = Talvik.GetPerfTick()");
        RunFrameOf(TimeSpan.FromSeconds(5));
        Lua("same(Talvik.GetPerfTick() - before, 5e9)");
    }
}
