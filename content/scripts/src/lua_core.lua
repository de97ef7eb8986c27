-- The first module to load: the globals that every other script may rely on.

_G.Timer = require("Core.Timer")
_G.Task = require("Core.Task")

_G.Design = require("Kit.Design")
_G.Text = require("Kit.Text")
_G.Sound = require("Kit.Sound")
_G.Item = require("Kit.Item")
_G.Progress = require("Kit.Progress")
_G.Frame = require("Kit.Frame")
_G.Popup = require("Kit.Popup")
_G.Screens = require("Kit.Screens")
