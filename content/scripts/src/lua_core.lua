-- The first module to load: the globals that every other script may rely on.

_G.Timer = require("Core.Timer")
_G.Task = require("Core.Task")
