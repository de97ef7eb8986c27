-- The base of frames whose template extends "ui/_Popup". A popup bounces open and keeps taps from what lies under it.
-- Its close button and the back key both call OnBack, which closes it unless the module says otherwise.

local Frame = require("Kit.Frame")

local Popup = {}

local OUT_OF_SIGHT = 4000

local Base = setmetatable({ strata = "DIALOG", isModal = true }, { __index = Frame.Base })

function Popup.Define(module)
    Frame.Define(module, Base)
end

function Base:Present(...)
    local close = self.scenelet:GO_Find("Body/Close")
    if close then
        self:Button(close, self.OnBack)
    end
    local below = Frame.Top()
    self.covered = below and below.SetCovered and below
    if self.covered then
        self.covered:SetCovered(true)
    end
    Frame.Base.Present(self, ...)
    ZorpPopup.ShowPopup(self.scenelet)
end

function Base:Close()
    if self.isOpen and self.covered and self.covered.isOpen then
        self.covered:SetCovered(false)
    end
    Frame.Base.Close(self)
end

-- A popup under another steps aside, or it would show round the edges. It stays active, to keep its state.
function Base:SetCovered(isCovered)
    local body = self.scenelet:GO_Find("Body")
    if body then
        body:GO_SetPosition(isCovered and OUT_OF_SIGHT or 0, 0)
    end
end

function Base:OnBack()
    self:Close()
end

function Base:SetTitle(textId, ...)
    self:SetText("Body/Ribbon/Title", textId, ...)
end

return Popup
