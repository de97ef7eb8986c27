-- The loading screen. The scene's UI root opens it; it loads what play needs, and then the lobby.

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

-- How long loading may go on before the bar is drawn again.
local SLICE_SECONDS = 0.05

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

    self:Run(function()
        local sliceEnd = 0
        for place, asset in ipairs(ASSETS) do
            if Timer.Now() >= sliceEnd then
                Task.WaitFrames(1)
                sliceEnd = Timer.Now() + SLICE_SECONDS
            end
            Talvik.CacheAsset(asset)
            bar.value = place / #ASSETS
        end
        Task.WaitUntil(isUncovered)
        Screens.ShowLobbyUnder(self)
    end)
end
