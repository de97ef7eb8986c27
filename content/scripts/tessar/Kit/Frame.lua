-- The base of the modules that drive a frame. The module "Shop" goes with the template "addons/frames/Shop":
--
--     Frame.Define(_M)
--
--     function _M:OnOpen(offer)                     -- with the arguments of Frame.Open("Shop", offer)
--         self:SetText("Title", "shop.title")
--         self:Button("Buy", self.Buy, "shop.buy")
--     end
--
--     function Events:PROGRESS_CHANGED()            -- every function of Events hears the event of its name
--         self:SetValue("Coins", Progress.Coins())
--     end
--
-- A module may also have OnClose, and OnBack for the back key, which goes to the topmost frame alone.

local Sound = require("Kit.Sound")
local Task = require("Core.Task")
local Text = require("Kit.Text")

local Frame = {}

-- What every frame can do. Where one takes a path, a scene object will do as well.
local Base = { strata = "MEDIUM" }
Frame.Base = Base

local TEMPLATE_FOLDER = "addons/frames/"
local BACK_KEY = "GRELVO_GAMEQUIT"

-- The panel depths that each open frame has to itself.
local DEPTHS_PER_FRAME = 10

-- From the bottom up.
local openFrames = {}

-- Does nothing for a frame that is not open.
local function dismiss(frame)
    for place, open in ipairs(openFrames) do
        if open == frame then
            table.remove(openFrames, place)
            frame.isOpen = false
            return frame:OnClose()
        end
    end
end

-- Gives a module the functions that the program calls, and its frames the methods of the base.
function Frame.Define(module, base)
    base = base or Base
    local events = {}
    module.Events = events

    -- The module itself falls back on the globals, which a frame must not.
    local class = {
        __index = function(_, key)
            local own = rawget(module, key)
            if own == nil then
                return base[key]
            end
            return own
        end,
    }

    function module.OnLoad(self)
        setmetatable(self, class)
        for event in pairs(events) do
            self.Component:RegisterEvent(event)
        end
    end

    function module.OnEvent(self, event, ...)
        if event == BACK_KEY and self == Frame.Top() and not Screens.IsChanging() then
            self:OnBack()
        elseif events[event] then
            events[event](self, ...)
        end
    end

    module.OnDestroy = dismiss
end

-- Shows a module's frame on top of the others and returns it. One that is open already stays as it is.
function Frame.Open(name, ...)
    local frame = Frame.Get(name)
    if not frame then
        Talvik.LoadAsset(TEMPLATE_FOLDER .. name, function(template)
            frame = Velum.CreateFrame(name, template)
        end)
        assert(frame, "no frame " .. name):Present(...)
    end
    return frame
end

-- The open frame of that name, or nil.
function Frame.Get(name)
    for _, frame in ipairs(openFrames) do
        if frame.frameName == name then
            return frame
        end
    end
end

function Frame.Top()
    return openFrames[#openFrames]
end

function Frame.CloseAll()
    while Frame.Top() do
        Talvik.PCall(Base.Close, Frame.Top())
    end
end

function Base:OnOpen() end
function Base:OnClose() end
function Base:OnBack() end

-- Frame.Open does this; only a frame that the program has created calls it itself.
function Base:Present(...)
    local below = Frame.Top()
    local isInSameStrata = below and below.strata == self.strata
    self.Component:SetFrameStrata(self.strata)
    self.Component:SetFrameLevel(isInSameStrata and below.Component:GetFrameLevel() + DEPTHS_PER_FRAME or 0)
    self.Component:RegisterEvent(BACK_KEY)
    self.Component:Show()

    self.frameName, self.isOpen = self.Component:GetName(), true
    table.insert(openFrames, self)
    self:OnOpen(...)
end

-- Destroys the frame, with its timers and tasks.
function Base:Close()
    if self.isOpen then
        Velum.DestroyFrame(self.frameName)
        dismiss(self)
    end
end

-- The child at that path, active or not. It is an error when there is none.
function Base:Find(path)
    if type(path) ~= "string" then
        return path
    end
    return self.scenelet:GO_Find(path) or error(self.Component:GetName() .. " has no " .. path, 2)
end

function Base:SetActive(path, isActive)
    self:Find(path).GO_active = isActive
end

-- Shows a number, or a text that needs no translation, in a label.
function Base:SetValue(path, value)
    self:Find(path):GO_GetFontString().text = tostring(value)
end

-- Shows a localized text in a label; see Text.Get.
function Base:SetText(path, textId, ...)
    self:SetValue(path, Text.Get(textId, ...))
end

-- A click goes to what its finger pressed, even if a second finger has closed or covered the frame since.
function Base:TakesClicks()
    local top = Frame.Top()
    return self.isOpen and (top == self or not top.isModal) and not Screens.IsChanging()
end

-- Makes a click on the object sound and call action(self). A text id letters a "ui/_Button". Returns the object.
function Base:Button(path, action, textId, ...)
    local button = self:Find(path)
    button:GO_SetScript("OnClick", function()
        if self:TakesClicks() then
            Sound.Play(Sound.CLICK)
            action(self)
        end
    end)
    if textId then
        self:SetText(button:GO_Find("Face/Label"), textId, ...)
    end
    return button
end

-- Runs a task that ends with the frame.
function Base:Run(body)
    return Task.Run(body, self.scenelet)
end

return Frame
