-- The rows of "sound_list" that the scripts play.

local Design = require("Kit.Design")

local Sound = {
    LOBBY_MUSIC = 101,
    LEVEL_MUSIC = 102,
    CLICK = 501,
    LEVEL_LOST = 502,
    PRIZE = 503,
    REFUSAL = 509,
    COINS = 516,
}

local MUSIC = { [Sound.LOBBY_MUSIC] = true, [Sound.LEVEL_MUSIC] = true }

local music, musicPlayId

function Sound.Play(id)
    Talvik.Game_PlaySound(id)
end

-- The rows that a screen with this music may play: every effect, and its own music of the two.
function Sound.OfScreen(screenMusic)
    local ids = {}
    for _, row in ipairs(Design.Table("sound_list")) do
        if not MUSIC[row.id] or row.id == screenMusic then
            table.insert(ids, row.id)
        end
    end
    return ids
end

-- Starts loading these rows' clips, so that none comes late when it is first played. True once all are there.
function Sound.Load(ids)
    local isLoaded = true
    for _, id in ipairs(ids) do
        isLoaded = Talvik.Game_LoadSound(id) and isLoaded
    end
    return isLoaded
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
