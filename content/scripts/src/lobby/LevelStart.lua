-- Before a level: its goals, and the items to start it with.

Popup.Define(_M)

local STAR, NO_STAR = "addons/textures/PRAISE-Star", "addons/textures/PRAISE-Star-Gray"
local NONE_LEFT = -2

-- What the program's functions call each item. Its toggle has the same name in capitals.
local TOGGLES = { [Item.ROCKET] = "Rocket", [Item.BOMB] = "Bomb", [Item.WIND_BALL] = "WindBall" }

function _M:OnOpen(level)
    self.level, self.chosen = level, {}
    self:SetTitle("lobby.level", level)
    self:SetText("Body/GoalsTitle", "lobby.goals")
    self:SetText("Body/ItemsTitle", "lobby.choose-items")
    self:Button("Body/Play", self.Play, "common.play")
    for star = 1, 3 do
        local picture = self:Find("Body/Star" .. star):GO_GetZorpLazyTexture()
        picture:SetTexture(star <= Progress.Stars(level) and STAR or NO_STAR)
    end

    BlockPuzzle.ClickToGoalCarry(self:Find("Body/Goals"), level)
    for item, name in pairs(TOGGLES) do
        self:ShowCount(item)
        self:Button("Body/Items/" .. name:upper(), function() self:Toggle(item) end)
    end
end

function _M:ShowCount(item)
    BlockPuzzle["ClickTo" .. TOGGLES[item] .. "CarryPrepare"](self:Find("Body/Items"), Progress.ItemCount(item))
end

function _M:Toggle(item)
    local state, selected = BlockPuzzle["ClickToCarry" .. TOGGLES[item]](self:Find("Body/Items"))
    self.chosen[item] = selected == 1
    if state == NONE_LEFT then
        Frame.Open("ItemOffer", item, function()
            self:ShowCount(item)
            self:Toggle(item)
        end)
    end
end

function _M:Play()
    Progress.Together(function()
        for item in pairs(TOGGLES) do
            Progress.SetChosen(item, self.chosen[item])
        end
    end)
    Screens.ShowLevel(self.level)
end
