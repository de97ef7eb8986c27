-- Runs once, after System.Global and before the program's modules exist.

function Main()
    json = require("cjson")
    math.randomseed(os.time())
end
