-- A slot of the stage map.

function OnScrollChanged(self)
    -- Until the lobby has made its map, there is nothing to fill by; the map fills every slot once it is made.
    local lobby = Frame.Get("Lobby")
    if lobby and lobby.map then
        lobby.map:Fill(self.scenelet)
    end
end
