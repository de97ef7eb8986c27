-- The rows of "sound_list" that the scripts play.

local Sound = {
    LOBBY_MUSIC = 101,
    LEVEL_MUSIC = 102,
    CLICK = 501,
    LEVEL_LOST = 502,
    PRIZE = 503,
    REFUSAL = 509,
    COINS = 516,
}

local music, musicPlayId

function Sound.Play(id)
    Talvik.Game_PlaySound(id)
end

-- Loops this music in place of any other. What is playing already plays on.
function Sound.PlayMusic(id)
    if id == music then
        return
    end
    if musicPlayId then
        Talvik.Game_StopMusic(musicPlayId)
    end
    music, musicPlayId = id, Talvik.Game_PlayMusic(id, true)
end

function Sound.MuteMusic(isMuted)
    if musicPlayId then
        Talvik.Game_SetMuteMusic(musicPlayId, isMuted)
    end
end

return Sound
