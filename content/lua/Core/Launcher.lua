-- The demo game's entry: a first screen from a bundle, an SDK login, one greeting to the game server,
-- buttons to relaunch and to quit, and the showcase of the framework's features (Demo/Showcase.lua).
local CS = Client.Library
local pb = require("pb")
local json = require("rapidjson")

local Launcher = {}
local status
-- Set from the login click until the greeting is answered (or a warning says it failed).
local loggingIn = false

local function setStatus(text)
    if status ~= nil then status.text = text end
end

local function textOf(view, path)
    local child = view.Transform:Find(path)
    return child and child:GetComponent("Engine.UI.Text") or nil
end

-- Buttons answer through the extended button: its click guard drops a second click within OneShotDuration
-- seconds (a double click), and the callback gets the sender name and the button's object.
local function onClick(view, path, fn)
    local child = view.Transform:Find(path)
    if child == nil then return end
    local button = child:GetComponent("Client.Library.ExtendButton")
    if button == nil then
        child:GetComponent("Engine.UI.Button").OnClick:AddListener(fn)
        return
    end
    button.OneShotDuration = 0.5
    button.OnClick = function(sender, go) fn() end
end

-- Warnings the client hands to the scripts (message 16): a failed request, a server error.
-- The payload is { title, button caption, text, confirm callback }.
local function onWarning(payload)
    loggingIn = false
    local title, text = payload[0], payload[2]
    setStatus((title ~= nil and title ~= "" and (title .. "：") or "") .. tostring(text or ""))
    Debuger.LogFormat("演示游戏：警告 {0} {1}", tostring(title), tostring(text))
end

local function loadProtocols()
    local helper = CS.LuaHelper.instance
    local names = helper:allPbNames()
    for i = 0, names.Length - 1 do
        local ok, err = pb.load(helper:loadPbFile(names[i]))
        if not ok then Debuger.LogFormat("协议加载失败 {0}", names[i] .. ": " .. tostring(err)) end
    end
end

local function greet(login)
    local body = pb.encode("demo.HelloReq", { uid = login.uid, token = login.token, channel = login.channel })
    setStatus("正在连接游戏服务器……")
    CS.HttpBehaviour.instance:GameHttpRequest("hello", CS.LuaHttpParam.CreateHttpParam(body), function(param)
        loggingIn = false
        local resp = pb.decode("demo.HelloResp", param.bytes or "")
        if resp.ok then
            setStatus(string.format("%s，%s（第 %d 次）", resp.nickname, resp.motd, resp.visits))
            -- From the next start on, the client checks for resource updates before the scripts run.
            CS.StoredPrefsEx.SetBool("prebattlePlayed", true)
        else
            setStatus(resp.motd)
        end
    end, true, false)
end

local function login()
    -- One login at a time, however often the button is pressed.
    if loggingIn then return end
    loggingIn = true
    setStatus("正在登录……")
    CS.SDKHelper.instance:login(function(msg)
        local ok, answer = pcall(json.decode, msg)
        if not ok or type(answer) ~= "table" then
            loggingIn = false
            setStatus("登录失败")
            return
        end
        greet(answer)
    end)
end

-- The first screen has music; the buttons' click sound (the "m_clickSound" of their ExtendButton in the templates)
-- and the music stay cached for the whole run.
local function startSound()
    local cache = CS.ObjectCache.instance
    cache:CacheAssets(true, "public", nil, function()
        -- After a relaunch the music asked for before plays on.
        local audio = CS.AudioManager.instance
        if audio.CurBGMusic == "" then audio:PlayBg("demo_music_a", true, 0.5, 0.8) end
    end, "demo_click", "demo_chime", "demo_music_a", "demo_music_b")
end

local function showFirstScreen()
    local cache = CS.ObjectCache.instance
    startSound()
    cache:CacheAssets("login", function()
        local root = CS.RootManager.instance:CreateCanvasRoot("UIRoot", "UILayer")
        local view = cache:CreateObject("LoginView", true, root.Transform)
        status = textOf(view, "Status")
        local notesOk, notes = pcall(require, "DemoNotes")
        local version = textOf(view, "Version")
        if not notesOk then Debuger.LogFormat("DemoNotes: {0}", tostring(notes)) end
        if version ~= nil then
            if notesOk then version.text = "资源版本 " .. notes.version .. "  " .. notes.text end
        end
        -- The first screen replaces the splash.
        local splash = Engine.SceneObject.Find("Canvas/start")
        if splash ~= nil then Engine.EngineObject.Destroy(splash) end
        Debuger.LogFormat("演示游戏：首页已显示")
        onClick(view, "_btnLogin", login)
        onClick(view, "_btnRelaunch", function() CS.MsgCenter.Broadcast(CS.SysMsgDef.Notify_ReLaunch, nil) end)
        onClick(view, "_btnQuit", function() Engine.Application.Quit() end)
        onClick(view, "_btnShowcase", function() require("Demo.Showcase").Open() end)
        Launcher.view = view
        -- `--demo NAME` opens a showcase screen straight away.
        require("Demo.Showcase").OpenRequested(CS.ConfigUtil.instance:loadStrValue("demoScreen", ""))
    end, "LoginView")
end

function DoInit()
    CS.MsgCenter.Subscribe(CS.SysMsgDef.Notify_Hint, onWarning)
    loadProtocols()
    CS.HttpBehaviour.instance.gameServerURL = CS.ConfigUtil.instance:loadStrValue("gameServer", "")
    showFirstScreen()
end

return Launcher
