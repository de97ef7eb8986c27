-- Goes from one screen to the other behind a fade, which also keeps taps away. Every open frame is closed on the way.

local Frame = require("Kit.Frame")
local Sound = require("Kit.Sound")
local Task = require("Core.Task")

local Screens = {}

-- A new screen lays itself out over its first frames.
local SETTLING_FRAMES = 4

local isChanging = false

local function fade(from, to)
    local isDone = false
    Talvik.CameraFade_StartAlphaFade(from, to, 0, function() isDone = true end)
    Task.WaitUntil(function() return isDone end)
end

-- How long a screen that lies above the new one takes to fade away from over it.
local UNCOVER_SECONDS = 0.3

-- A screen that lies in a band above the new one, such as the loading screen, hides it while it is built, and then
-- fades away from over it. The black cover would stand between the two, which at the start is all that a player
-- sees of the game until the lobby comes, as the loading screen is up only for a few frames.
local function changeUnder(cover, screen, music, argument)
    Talvik.LogNote("[Screens] opening {0}", screen)
    Talvik.PCall(Frame.Open, screen, argument)
    Task.WaitFrames(SETTLING_FRAMES)
    Talvik.LogNote("[Screens] showing {0}", screen)
    Sound.PlayMusic(music)
    cover.scenelet:GO_TweenZorpFade(1, 0, UNCOVER_SECONDS, "Linear")
    Task.Wait(UNCOVER_SECONDS)
    cover:Close()
end

-- tools/bench times the start-up by these notes.
local function change(screen, music, argument, cover)
    Talvik.LogNote("[Screens] leaving for {0}", screen)
    if cover and cover.isOpen then
        changeUnder(cover, screen, music, argument)
        return
    end
    fade(0, 1)

    -- The music changes behind the cover in a frame of its own: opening a screen takes long, and the old music, which
    -- stops at once, would leave a hole until the new one starts after it.
    Sound.PlayMusic(music)
    Task.WaitFrames(1)

    Talvik.LogNote("[Screens] opening {0}", screen)
    Frame.CloseAll()
    Task.WaitFrames(1) -- The old frames are gone only then, and there must never be two level screens.

    -- A screen that fails to open is logged, and must not leave the player in the dark.
    Talvik.PCall(Frame.Open, screen, argument)
    Task.WaitFrames(SETTLING_FRAMES)
    Talvik.LogNote("[Screens] showing {0}", screen)
    fade(1, 0)
end

-- What is asked for during a change follows it, as when a level cannot be loaded and returns to the lobby.
local wanted

local function show(...)
    wanted = { n = select("#", ...), ... }
    if isChanging then
        return
    end
    isChanging = true
    Task.Run(function()
        while wanted do
            local destination = wanted
            wanted = nil
            change(unpack(destination, 1, destination.n))
        end
        isChanging = false
    end)
end

-- Opens the module "Lobby" with the result of the level just left, if any: { level, won, stars, newStars }.
function Screens.ShowLobby(result)
    show("Lobby", Sound.LOBBY_MUSIC, result)
end

-- Opens the module "Lobby" under a frame that lies above it, which closes once the lobby has laid itself out.
function Screens.ShowLobbyUnder(cover)
    show("Lobby", Sound.LOBBY_MUSIC, nil, cover)
end

-- For the moment in which the updater has darkened the screen, and will light it again.
function Screens.ShowLobbyAtOnce()
    Frame.CloseAll()
    Frame.Open("Lobby")
    Sound.PlayMusic(Sound.LOBBY_MUSIC)
end

-- Opens the module "Level" afresh with a level's number.
function Screens.ShowLevel(level)
    show("Level", Sound.LEVEL_MUSIC, level)
end

function Screens.IsChanging()
    return isChanging
end

return Screens
