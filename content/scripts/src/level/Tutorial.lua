-- A level's tutorial: Frame.Open("Tutorial", level, onDone), after "GRELVO_INIT_TUTORIAL". The program runs the
-- dialogue and makes the moves; this frame shows the sentences, passes on the taps, and closes itself at the end.

Frame.Define(_M)

_M.strata = "HIGH"

function _M:OnOpen(level, onDone)
    self.onDone = onDone
    self:Find("BlackFill"):GO_SetScript("OnClick", function() Storyteller.ClickToSentence() end)
    Storyteller.ClickToLinkTutorial(self.scenelet)
    Storyteller.LoadDialogue(Design.Row("dialog_list", level).DialogGraph)
end

-- The guided moves arm boosters themselves, which the back key must leave alone here.
function _M:OnBack()
    Frame.Get("Level"):Pause()
end

function Events:DIALOGUE_NEXT_SENTENCE(title, sentence)
    self:SetText("WindowSmall/Title", title)
    self:SetText("WindowSmall/TEXT", sentence)

    if self.picture then
        self:SetActive(self.picture, false)
    end
    self.picture = self:Find("WindowSmall/Pictures/" .. title)
    self:SetActive(self.picture, true)
end

-- The last guided move is still playing out, and what follows may want to put items on the board.
function Events:SCENE_DIALOGUE_CLOSE()
    self:Run(function()
        Task.WaitUntil(function() return BlockPuzzle.CanBeSwitchGameLevel() or BlockPuzzle.GetIsGameWonState() end)
        self:Close()
        self.onDone()
    end)
end
