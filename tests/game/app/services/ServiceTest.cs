using Grelvo.App;
using Grelvo.LuaHost;
using Grelvo.Platform.Ui;

namespace Grelvo.Tests.App;

/// <summary>The base of tests of the platform services: a script hears every event that they send.</summary>
public abstract class ServiceTest : LuaTest
{
    protected ServiceTest()
    {
        AddModule("ear", """
            local EVENTS = [[
                IAP_RST_ERR IAP_RST_OK IAP_RST_RECOVER IAP_RST_RESTORE GRELVO_FLUSH_EEA GRELVO_FLUSH_GOLD FB_LOGIN
                ADMOB_BANNER_ADCLICK ADMOB_INTERS_ADCLICK ADMOB_INTERS_CLOSED ADMOB_REWARD_ADCLICK ADMOB_REWARD_GET
                SCENE_VIDEOMUSIC_VERBOSE]]

            function OnLoad(self)
                for event in EVENTS:gmatch("%S+") do self.Component:RegisterEvent(event) end
            end

            function OnEvent(self, ...) hear(...) end
            """);
        CreateUiRoot();
        var template = new Template("Ear");
        template.Root.Add<Panel>();
        template.Root.Add<LuaCSFrame>().m_addon = "ear";
        SetGlobal("template", template);
        Lua("""
            heard = ""
            function hear(...) heard = heard .. table.concat({ ... }, "|") .. "\n" end
            Velum.CreateFrame("Ear", template)
            """);
    }

    /// <summary>Creates the services, and lets their first exchanges with the host end.</summary>
    protected void StartServices()
    {
        GameApp.PreIAPDoInit();
        RunFrames(3);
    }

    /// <summary>What the script has heard since the last call, each as "EVENT|first|second".</summary>
    protected static string[] TakeHeard()
    {
        string heard = GetGlobal<string>("heard")!;
        Lua("heard = ''");
        return heard.Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    protected string[] RunAndHear(string chunk)
    {
        Lua(chunk);
        RunFrames(3);
        return TakeHeard();
    }
}
