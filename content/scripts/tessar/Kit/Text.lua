-- Localized texts. An id is a file's name, a point and a key, as in "common.play".

local Text = {}

local files = {}

-- Further arguments fill the text's %s and %d. A text that is missing is logged, and shows as its id.
function Text.Get(id, ...)
    local file, key = id:match("^([^.]+)%.(.+)$")
    if file and not files[file] then
        files[file] = Talvik.LoadLangFile(file) or {}
    end

    local text = file and files[file][key]
    if not text then
        Talvik.LogError("no text " .. id)
        return id
    end
    return select("#", ...) > 0 and text:format(...) or text
end

return Text
