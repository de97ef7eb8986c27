-- The base of frames whose template extends "ui/_Popup". A popup bounces open and keeps taps from what lies under it.
-- Its close button and the back key both call OnBack, which closes it unless the module says otherwise.

local Frame = require("Kit.Frame")

local Popup = {}

local Base = setmetatable({ strata = "DIALOG" }, { __index = Frame.Base })

function Popup.Define(module)
    Frame.Define(module, Base)
end

function Base:Present(...)
    local close = self.scenelet:GO_Find("Body/Close")
    if close then
        self:Button(close, self.OnBack)
    end
    Frame.Base.Present(self, ...)
    ZorpPopup.ShowPopup(self.scenelet)
end

function Base:OnBack()
    self:Close()
end

function Base:SetTitle(textId, ...)
    self:SetText("Body/Ribbon/Title", textId, ...)
end

return Popup
