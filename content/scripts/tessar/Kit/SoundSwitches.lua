-- Works the switches of "ui/_SoundSwitches". The program saves both settings.

local SoundSwitches = {}

local function bind(frame, switch, textId, isOn, turn, afterTurn)
    local function show()
        switch:GO_Find("Face/Off").GO_active = not isOn()
    end

    frame:SetText(switch:GO_Find("Caption"), textId)
    frame:Button(switch, function()
        turn(not isOn())
        show()
        if afterTurn then
            afterTurn(isOn())
        end
    end)
    show()
end

-- A button clicks before it acts, which the sound switch refuses while it turns sound on: so it clicks once sound is
-- on. Turning sound off stays silent, as what it turns off is that very click.
local function clickOnceOn(isOn)
    if isOn then
        Sound.Play(Sound.CLICK)
    end
end

function SoundSwitches.Bind(frame, path)
    bind(frame, frame:Find(path .. "/Sound"), "lobby.sound", Talvik.Game_GetSoundEnable, Talvik.Game_SetSoundEnable,
        clickOnceOn)
    bind(frame, frame:Find(path .. "/Music"), "lobby.music", Talvik.Game_GetMusicEnable, Talvik.Game_SetMusicEnable)
end

return SoundSwitches
