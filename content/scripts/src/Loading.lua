-- The loading screen. The scene's UI root opens it; it loads what play needs, one asset a frame, and then the lobby.

Frame.Define(_M)

local ASSETS = {
    "addons/frames/Lobby",
    "addons/cookies/1Char",
    "addons/frames/Level",
    "Game/BoardUiPrefab",
    "Game/BlockSpaceUiPrefab",
    "Game/SolidColorItem",
    "Game/RotorRocketItem",
    "Game/BombItem",
    "Game/WindBallItem",
    "Game/WonLogoAnimation",
}

-- A fast machine would otherwise only flash this screen.
local SHORTEST_SECONDS = 0.9

function Events:SCENE_ACCOUNT_LOGIN()
    self:Present()
end

function Events:GRELVO_STARTGAME()
    Screens.ShowLobbyAtOnce()
end

-- The updater's screen lies over this one until it is tapped away, which closes this one too.
local function isUncovered()
    return Talvik.AppLoad_GetInstance():GO_Find("GameUpdater") == nil
end

function _M:OnOpen()
    self:SetText("Caption", "common.loading")
    local bar = self:Find("Bar"):GO_GetZorpSlider()
    local start, loaded = Timer.Now(), 0

    self:Run(function()
        while bar.value < 1 do
            Task.WaitFrames(1)
            if loaded < #ASSETS then
                loaded = loaded + 1
                Talvik.CacheAsset(ASSETS[loaded])
            end
            bar.value = math.min(loaded / #ASSETS, (Timer.Now() - start) / SHORTEST_SECONDS)
        end
        Task.WaitUntil(isUncovered)
        Screens.ShowLobby()
    end)
end
