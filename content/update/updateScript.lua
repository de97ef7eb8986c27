-- Brings the update folder to what the server's manifest lists, then lets the game start (docs/updates.md).
--
-- Files are downloaded and checked in the versions folder, and moved into the update folder only when all are there.
-- Whatever goes wrong, the game starts in the end, on the content that it has.

local json = require("cjson.safe")

local START_GAME, RUN_AGAIN = 0, 1
local KEEP_BAR = -1
local MAX_RUNS = 3

local STAGE, INSTALLED = v3aux.versDir, v3aux.updateDir
local MANIFEST = "manifest.json"
local SIGNATURE = ".sig"
local MAX_UNSIZED_BYTES = 1024 * 1024

-- While this file exists, the game uses nothing in the update folder.
local INSTALL_MARKER = INSTALLED .. "installing.json"

-- Each run loads this file anew, but the globals stay.
runCount = (runCount or 0) + 1
version = version or v3aux.currentVer

-- What the version line names: the content that serves, which is the shipped one while the game has set the installed
-- release aside, until this script installs another.
shown = shown or v3aux.servedVer or version

local function text(key, ...)
    return v3aux.GetLocaleText("update." .. key):format(...)
end

-- Unless the condition holds, ends the run with the text of that key.
local function check(condition, key)
    return condition or error(text(key), 0)
end

local function exists(path)
    return v3aux.GetFileMD5(path) ~= nil
end

local function deleteAllBut(folder, isKept)
    for _, path in ipairs(v3aux.GetFileList(folder)) do
        if not isKept[path] then
            v3aux.DeleteFile(path)
        end
    end
end

---- The manifest ----

-- Names become paths and URLs, so nothing in them may lead elsewhere.
local function isPlainName(name)
    return type(name) == "string" and name:match("^%w[%w._-]*$") ~= nil
end

local function isListOf(list, isItem)
    if type(list) ~= "table" then
        return false
    end
    for _, item in ipairs(list) do
        if type(item) ~= "table" or not isItem(item) then
            return false
        end
    end
    return true
end

local function isDownload(item)
    return isPlainName(item.file) and type(item.md5) == "string" and type(item.size) == "number" and item.size > 0
end

local function isContentFile(item)
    return isDownload(item) and isListOf(item.patches, isDownload)
        and isPlainName(item.name) and (item.name:match("%.dad3$") or item.name:match("%.bytes$"))
end

-- Nil for one that is missing or malformed.
local function readManifest(path)
    local manifest = json.decode(v3aux.ReadFile(path) or "")
    if type(manifest) == "table" and type(manifest.version) == "string" and isListOf(manifest.files, isContentFile) then
        return manifest
    end
end

---- Downloading ----

local server
local bytesDone, bytesInAll = 0, 0

-- Whether the download under way counts towards the progress.
local isCounted

local function sizeText(bytes)
    return bytes < 1e6 and ("%d kB"):format(math.ceil(bytes / 1e3)) or ("%.1f MB"):format(bytes / 1e6)
end

local function showProgress(bytes)
    v3aux.FireProgress(text("downloading", sizeText(bytes), sizeText(bytesInAll)), bytes / bytesInAll)
end

function onProgress(bytes)
    if isCounted then
        showProgress(bytesDone + bytes)
    end
end

function onDialogButtonClick(name)
    if name == "skip" then
        isSkipped = true
        v3aux.SetAsyncTaskError("skipped")
    end
end

-- Fetches a file into the stage. With a size, what a broken download leaves there is continued the next time.
-- The program stops a body that would go past the size, or past the limit when there is no size.
local function download(file, size)
    check(not isSkipped, "skipped")
    isCounted = size ~= nil
    v3aux.StartDownloadFile(server .. file, STAGE .. file, size, MAX_UNSIZED_BYTES)
    local hasError = coroutine.yield()
    if hasError and not size then
        v3aux.DeleteFile(STAGE .. file) -- It would start afresh anyway.
    end
    check(not isSkipped, "skipped")
    check(not hasError, "noDownload")
end

local function downloadListed(item)
    download(item.file, item.size)
    if v3aux.GetFileMD5(STAGE .. item.file, item.size) ~= item.md5 then
        v3aux.DeleteFile(STAGE .. item.file)
        check(false, "damaged")
    end
    bytesDone = bytesDone + item.size
    showProgress(bytesDone)
end

-- With a size, a file of another length is refused before it is read.
local function checkSignature(file, size)
    download(file .. SIGNATURE)
    check(v3aux.IsSigned(STAGE .. file, size), "unsigned")
end

local function findPatch(file)
    local installed = v3aux.GetFileMD5(INSTALLED .. file.name)
    for _, patch in ipairs(file.patches) do
        if patch.from == installed then
            return patch
        end
    end
end

-- Patches a copy, so that the installed package stays as it is. False when that does not give the listed file.
local function stagePatched(file, patch)
    local copy = STAGE .. "patching.tmp"
    downloadListed(patch)
    return v3aux.CopyFile(INSTALLED .. file.name, copy) and v3aux.ApplyPatch(STAGE .. patch.file, copy)
        and v3aux.GetFileMD5(copy, file.size) == file.md5 and v3aux.MoveFile(copy, STAGE .. file.file)
end

local function stage(files)
    for _, file in ipairs(files) do
        bytesInAll = bytesInAll + (findPatch(file) or file).size
    end
    for _, file in ipairs(files) do
        local patch = findPatch(file)
        if not patch then
            downloadListed(file)
        elseif not stagePatched(file, patch) then
            bytesInAll = bytesInAll + file.size
            downloadListed(file)
        end
        checkSignature(file.file, file.size)
    end
end

---- Installing ----

-- Nil unless the marker is the publisher's manifest for this application. One for another application would store
-- its version, before which every later update of this one counts as older.
local function readMarker()
    local manifest = v3aux.IsSigned(INSTALL_MARKER) and readManifest(INSTALL_MARKER)
    if manifest and manifest.app == v3aux.appVer then
        return manifest
    end
end

-- Can be repeated from any point at which it was cut off: what is no longer staged has been moved. A marker that is
-- no manifest of ours only takes the folder back to the shipped content.
local function finishInstalling()
    local manifest = readMarker() or { version = v3aux.appVer, files = {} }
    local isListed = { [INSTALL_MARKER] = true, [INSTALL_MARKER .. SIGNATURE] = true }
    for _, file in ipairs(manifest.files) do
        for _, suffix in ipairs { "", SIGNATURE } do
            local staged, installed = STAGE .. file.file .. suffix, INSTALLED .. file.name .. suffix
            check(not exists(staged) or v3aux.MoveFile(staged, installed), "cannotWrite")
            isListed[installed] = true
        end
    end
    deleteAllBut(INSTALLED, isListed)
    deleteAllBut(STAGE, {})

    version = manifest.version
    shown = version
    v3aux.SetVersion(version)

    -- The signature goes last, so that the marker is never left without it.
    v3aux.DeleteFile(INSTALL_MARKER)
    v3aux.DeleteFile(INSTALL_MARKER .. SIGNATURE)
end

-- The listed files that are not installed, or have been damaged since.
local function findMissing(manifest)
    local missing = {}
    for _, file in ipairs(manifest.files) do
        local path = INSTALLED .. file.name
        if v3aux.GetFileMD5(path, file.size) == file.md5 and v3aux.IsSigned(path, file.size) then
            -- The remains of an old download must not be moved over it.
            v3aux.DeleteFile(STAGE .. file.file)
            v3aux.DeleteFile(STAGE .. file.file .. SIGNATURE)
        else
            table.insert(missing, file)
        end
    end
    return missing
end

---- The run ----

-- The URL of the updates' folder; nil when this build has none.
local function chooseServer()
    local route = v3aux.GetConfig("updates") or ""
    if route == "" then
        return nil
    end
    if not route:lower():match("^https?://") then
        coroutine.yield() -- The pings block, so the prompt is drawn first.
        hasNoServer = not v3aux.PingByUDPAddr()
        check(not hasNoServer, "noServer")
    end
    return (v3aux.GetConfig("updates"):gsub("/*$", "/", 1))
end

local function update()
    if exists(INSTALL_MARKER) then
        finishInstalling()
    end
    server = chooseServer()
    if not server then
        return
    end

    download(MANIFEST)
    checkSignature(MANIFEST)
    local manifest = check(readManifest(STAGE .. MANIFEST), "badManifest")
    local order = v3aux.GetVersionCompare(manifest.version, version)
    if manifest.app ~= v3aux.appVer or order < 0 then
        return
    end

    local missing = findMissing(manifest)
    if order > 0 or #missing > 0 then
        stage(missing)
        check(v3aux.MoveFile(STAGE .. MANIFEST .. SIGNATURE, INSTALL_MARKER .. SIGNATURE), "cannotWrite")
        check(v3aux.MoveFile(STAGE .. MANIFEST, INSTALL_MARKER), "cannotWrite")
        finishInstalling()
    end
end

local function conclude(problem)
    if problem and runCount < MAX_RUNS and not (isSkipped or hasNoServer) then
        v3aux.FireProgress(text("retrying"), KEEP_BAR)
        return RUN_AGAIN
    end
    v3aux.SetVerInfo(problem and text("notUpdated", shown, problem) or text("version", shown))
    v3aux.FireProgress(text("starting"), KEEP_BAR)
    return START_GAME
end

local run = coroutine.create(update)

-- Called at once, and then whenever a task has ended. Answering with a function asks to be called again.
function onDownloadFinished(hasError)
    local _, problem = coroutine.resume(run, hasError)
    if coroutine.status(run) == "dead" then
        return conclude(problem)
    end
    return function() end
end

v3aux.SetVerInfo(text("version", shown))
v3aux.FireProgress(text("searching"), KEEP_BAR)
