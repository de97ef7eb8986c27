-- A slot of the stage map.

function OnScrollChanged(self)
    local lobby = Frame.Get("Lobby")
    if lobby then
        lobby.map:Fill(self.scenelet)
    end
end
