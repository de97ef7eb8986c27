-- A slot of the lobby's pager.

function OnScrollChanged(self)
    Frame.Get("Lobby"):FillPage(self.Component.GO_index, self.scenelet)
end
