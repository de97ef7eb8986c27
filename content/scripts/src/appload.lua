-- The scripts' half of the start-up: waits for what the first screen needs, then loads the one scene.

local SCENE = "main"
local PRELOADS = { "ScenesList/main/gui/Root", "addons/glue/GlueScreen" }
local PATIENCE_SECONDS = 20

local function enterScene()
    Talvik.PoolManager_LoadData()
    BlockGlobal.LoadPackage("starter", Design.LevelCount())
    Talvik.LoadScene(SCENE, false)
    assert(Talvik.SceneLoad_IsLoading(), "the scene " .. SCENE .. " has no index")
end

function Load()
    local posted = Talvik.AppLoad_PostRequest(PRELOADS)
    local deadline = Timer.Now() + PATIENCE_SECONDS

    Talvik.AppLoad_SetTicker(function()
        Talvik.MB.LoadCheck()
        if Talvik.AppLoad_WaitRequest(posted) and Design.IsLoaded() then
            enterScene()
            return true
        end
        assert(Timer.Now() < deadline, "the design tables did not load")
        return false
    end)
end
