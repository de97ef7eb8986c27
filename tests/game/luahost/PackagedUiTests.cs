/*
 * Packs scripts, templates and shaders first and only then starts the content or the Lua host,
 * because both read the packages from that point on. The tests then look at what was opened or
 * drawn, including the fallback when an asset isn't packed. `StartHost` is needed only where a
 * packaged frame runs a Lua module; the shader tests get by with `Start`.
 */
using Grelvo.Assets;
using Grelvo.Core;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;
using Grelvo.Tests.Assets;

namespace Grelvo.Tests.LuaHost;

/// <summary>What the UI takes from the packages when they have it: the start-up frame and shaders.</summary>
public sealed class PackagedUiTests : PackedContentTest
{
    /// <summary>
    /// The frame opens only when it is packed and the setting asks for it; the other two rows each
    /// take away one of these conditions.
    /// </summary>
    [Theory]
    [InlineData(GlueScreen.k_acct_app1st, true, true)]
    [InlineData(GlueScreen.k_acct_app1st, false, false)]
    [InlineData(GlueScreen.k_l10n_change, true, false)]
    public void TheStartFrameOpensAFrameAfterTheFirstUiRoot(int setting, bool shipped, bool opens)
    {
        if (shipped)
            AddAsset("addons/glue/GlueScreen", """{ "Panel": {}, "LuaCSFrame": { "m_addon": "lua_core" } }""");
        // Level 7 is the trace of the event: it is set only if the opened frame receives
        // `SCENE_ACCOUNT_LOGIN`.
        StartHost("""
            function OnLoad(self) self.Component:RegisterEvent("SCENE_ACCOUNT_LOGIN") end
            function OnEvent(self) self.Component:SetFrameLevel(7) end
            """);
        GlueScreen.glue_conf_s = setting;
        var root = new Scenelet("Root");
        root.Add<UiRoot>();
        root.Add<GlueScreen>();
        // Adding the components opens nothing yet; the frame comes while frames run.
        Assert.Null(root.Transform.Find("Backstage.glue"));

        RunFrames(2);
        LuaCSFrame? frame = root.Transform.Find("Backstage.glue")?.Scenelet.Get<LuaCSFrame>();
        // The pattern is false for null, so a frame that was not opened ends the test of `opens`
        // there, before its strata is read.
        Assert.Equal(opens, frame is { BACKGROUND: false } && frame.GetFrameStrata() == 1);
        Assert.Equal(opens ? 7 : null, frame?.GetFrameLevel());
    }

    [Fact]
    public void APackagedShaderWinsOverTheBuiltInOne()
    {
        const string Additive = """{ "type": "Shader", "Mode": "Additive" }""";
        // A shader name becomes a package path by dropping `Hidden/` and writing the slash as ` -
        // `, so `Hidden/Unlit/Text 2` is found as `Unlit - Text 2`.
        AddAsset("gl-shader/Zorp/Unlit - Transparent Colored", Additive);
        AddAsset("gl-shader/Zorp/Unlit - Text 2", Additive);
        Start();

        Assert.Equal(ShaderMode.Additive, ZorpShaderMgr.Load("Unlit/Transparent Colored")!.Mode);
        Assert.NotNull(ZorpShaderMgr.Load("Hidden/Unlit/Text 2"));
        // No `GrayShader` is packed, so the built-in one answers.
        Assert.Same(Shader.Grey, ZorpShaderMgr.Load("Unlit/GrayShader"));
        // A package path is not a shader name, and is accepted only with `fullPath`.
        Assert.Null(ZorpShaderMgr.Load("gl-shader/Zorp/Unlit - Text 2"));
        Assert.NotNull(ZorpShaderMgr.Load("gl-shader/Zorp/Unlit - Text 2", fullPath: true));
    }

    [Fact]
    public void AMaterialDrawsInTheModeOfTheShaderItNames()
    {
        AddAsset("gl-shader/Zorp/Unlit - Text 1", """{ "type": "Shader", "Mode": "Additive" }""");
        // Packed as `Grey` to make its use visible: `Plain` names no material, so its grey shows
        // that it draws with this shader by default.
        AddAsset("gl-shader/Zorp/Unlit - Transparent Colored", """{ "type": "Shader", "Mode": "Grey" }""");
        AddAsset("Signs", """
            {
              "/Glow": { "ColorWidget": { "Material": { "ShaderName": "Hidden/Unlit/Text 1" } } },
              "/Locked": { "ColorWidget": { "Material": { "ShaderName": "Hidden/Unlit/GrayShader 2" } } },
              "/Plain": { "ColorWidget": {} },
              "/Spark": { "SpriteRenderer": { "SharedMaterial": { "ShaderName": "Hidden/Unlit/Text 1" } } },
              "/Odd": { "ColorWidget": { "Material": { "ShaderName": "Unlit/Premultiplied Colored" } } },
            }
            """);
        Start();
        Scenelet signs = PkgBundleMgr.Load<Template>("Signs")!.Instantiate(null);

        ShaderMode ModeOf(string child) => signs.Transform.Find(child)!.Scenelet.Get<ColorWidget>()!.Shader.Mode;
        Assert.Equal(ShaderMode.Additive, ModeOf("Glow"));
        // `GrayShader 2` is not packed; the built-in grey serves it despite `Hidden/` and the
        // number.
        Assert.Equal(ShaderMode.Grey, ModeOf("Locked"));
        Assert.Equal(ShaderMode.Grey, ModeOf("Plain"));
        Assert.Equal(ShaderMode.Additive, signs.Transform.Find("Spark")!.Scenelet.Get<SpriteRenderer>()!.Material.Mode);
        // An unknown name is logged and the widget draws in the normal mode.
        Assert.Equal(ShaderMode.Normal, ModeOf("Odd"));
        AssertError("There is no shader \"Unlit/Premultiplied Colored\"");
    }

    /// <summary>Starts Lua on the least that the packages must hold.</summary>
    private void StartHost(string coreModule)
    {
        // The start script must define these nine classes, or the host logs the ones it can't
        // find; any function will do for `New` and `Get`.
        MainPackage
            .Add("lua/tessar/System/Global", Utf8("""
                for name in ("Vector2 Vector3 Vector4 Quaternion Color Ray Bounds Raycast Touch"):gmatch("%S+") do
                    _G[name] = { New = error, Get = error }
                end
                """))
            .Add("lua/tessar/System/Main", Utf8("function Main() end"))
            .Add("lua/src/module", Utf8("""{ "lua_core": { "files": ["lua/src/core"] } }"""))
            .Add("lua/src/core", Utf8(coreModule));
        Start();
        // Without an application `Init` does not start Lua; any `Behaviour` can play that part.
        Behaviour app = new Scenelet("App").Add<UiListener>();
        GameGlobal.FindAppHost = () => app;
        LuaToAddonMgr.Init();
    }
}
