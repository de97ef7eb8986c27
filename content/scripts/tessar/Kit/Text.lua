-- Localized texts. An id is a file's name, a point and a key, as in "common.play".

local Text = {}

local files = {}

-- Further arguments fill the text's %s and %d. A text that is missing is logged, and shows as its id.
function Text.Get(id, ...)
    local file, key = id:match("^([^.]+)%.(.+)$")
    if file and files[file] == nil then
        files[file] = Talvik.LoadLangFile(file) or false
    end

    local texts = file and files[file]
    local text = texts and texts[key]
    if not text then
        -- A file that does not read is reported by the host, which knows whose file it is; a key that a file that
        -- reads lacks is this content's own fault.
        if texts == false then
            Talvik.LogWarning("no text " .. id)
        else
            Talvik.LogError("no text " .. id)
        end
        return id
    end
    return select("#", ...) > 0 and text:format(...) or text
end

return Text
