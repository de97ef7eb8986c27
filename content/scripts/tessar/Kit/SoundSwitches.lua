-- Works the switches of "ui/_SoundSwitches". The program saves both settings.

local SoundSwitches = {}

local function bind(frame, switch, textId, isOn, turn)
    local function show()
        switch:GO_Find("Face/Off").GO_active = not isOn()
    end

    frame:SetText(switch:GO_Find("Caption"), textId)
    frame:Button(switch, function()
        turn(not isOn())
        show()
    end)
    show()
end

function SoundSwitches.Bind(frame, path)
    bind(frame, frame:Find(path .. "/Sound"), "lobby.sound", Talvik.Game_GetSoundEnable, Talvik.Game_SetSoundEnable)
    bind(frame, frame:Find(path .. "/Music"), "lobby.music", Talvik.Game_GetMusicEnable, Talvik.Game_SetMusicEnable)
end

return SoundSwitches
