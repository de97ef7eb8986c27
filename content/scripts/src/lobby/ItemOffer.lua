-- Sells a few of an item for coins.

local Economy = require("Kit.Economy")

Popup.Define(_M)

-- The optional function is called after a sale, when the popup has closed.
function _M:OnOpen(item, onBought)
    self.item, self.offer, self.onBought = item, Economy.ItemOffer(item), onBought
    local name, about = Item.Texts(item)
    self:SetTitle(name)
    self:SetText("Body/Text", about)
    self:Find("Body/Picture"):GO_GetZorpLazyTexture():SetTexture(Item.Picture(item))
    self:SetValue("Body/Count", "x" .. self.offer.count)
    self:SetValue("Body/Coins/TEXT", Progress.Coins())
    self:SetValue("Body/Go/Face/Label", self.offer.price)
    self:Button("Body/Go", self.Buy)
end

function _M:Buy()
    local missing = self.offer.price - Progress.Coins()
    if missing > 0 then
        return self:Refuse(missing)
    end

    Progress.Together(function()
        Progress.SpendCoins(self.offer.price)
        Progress.AddItem(self.item, self.offer.count)
    end)
    Sound.Play(Sound.PRIZE)
    self:Close()
    if self.onBought then
        self.onBought()
    end
end

-- In the lobby the way to the shop is offered; a level would be lost by it.
function _M:Refuse(missing)
    local details, lobby = { values = { missing } }, Frame.Get("Lobby")
    if lobby then
        details.button = "lobby.to-shop"
        details.action = function()
            while Frame.Top() ~= lobby do
                Frame.Top():Close()
            end
            lobby:ShowShop()
        end
    end
    Frame.Open("Notice", "lobby.short-title", "lobby.short", details)
end
