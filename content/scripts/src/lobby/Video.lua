-- Loads and shows a rewarded advertisement, and calls back if the player has earned the reward.

Frame.Define(_M)

strata, isModal = "TOOLTIP", true

local REWARDED = 2
local FREE, LOADING, READY, PLAYING = 0, 1, 2, 3
local PATIENCE_SECONDS = 10

local isConfigured = false

function _M:OnOpen(onReward)
    self.onReward = onReward
    if Progress.Get("noAds", false) then
        return self:Pay()
    end

    if not isConfigured then
        isConfigured = true
        Talvik.AdMobReset("grelvo", "banner", "inters", "reward", 0)
    end
    Talvik.AdMobInstall(function(kind, status)
        if kind == REWARDED then
            self:OnStatus(status)
        end
    end)
    self:SetText("Caption", "common.loading")
    Talvik.AdMobSetStatus(REWARDED, LOADING)
    Talvik.AdMobRequestRewardBasedVideo()
    self.timeout = Timer.After(PATIENCE_SECONDS, function() self:Fail() end, self.scenelet)
end

function _M:OnStatus(status)
    if status == READY then
        self.timeout:Stop()
        self:SetActive("Caption", false)
        Sound.MuteMusic(true)
        Talvik.AdMobClearReward()
        Talvik.AdMobSetStatus(REWARDED, PLAYING)
        Talvik.AdMobShowRewardBasedVideo()
    elseif status == FREE then
        self:Fail()
    end
end

function _M:Fail()
    self:Close()
    Frame.Open("Notice", "lobby.no-video-title", "lobby.no-video")
end

function _M:Pay()
    self:Close()
    self.onReward()
end

-- The video has ended. Its reward, if there is one, follows within this frame.
function Events:SCENE_VIDEOMUSIC_VERBOSE()
    Timer.AfterFrames(1, function() self:Close() end, self.scenelet)
end

Events.ADMOB_REWARD_GET = Pay

function _M:OnClose()
    Sound.MuteMusic(false)
    if self.timeout then
        Talvik.AdMobInstall()
        Talvik.AdMobClearReward()
        Talvik.AdMobSetStatus(REWARDED, FREE)
    end
end
