-- A showcase entry: the hidden debug console (log viewer, log level, GM switch, FPS, guide and log switches, Lua runner).
-- The console is off unless a local setting turns it on: `./run.sh --console`, or "console": true in desktop.json in
-- the data folder. Once on, it opens by tapping the access code on an invisible 3 x 3 keypad over the screen
-- (1 2 3 at the top, 4 5 6 in the middle, 7 8 9 at the bottom); the buttons below open it directly.
-- `--demo Console/log` and `--demo Console/lua` open the log viewer or the Lua page straight away.
local CS = Client.Library

local Console = {
    title = "调试控制台 Console",
    assets = { "ConsolePanel", "ShowcaseEntry" },
}

local sample = table.concat({
    "-- 在这里写 Lua，按“发送”运行 / type Lua, press 发送 to run",
    "local sum = 0",
    "for i = 1, 10 do sum = sum + i end",
    "Debuger.LogFormat(\"1..10 = {0}\", sum)",
}, "\n")

local function addButton(parent, text, fn)
    local b = CS.ObjectCache.instance:CreateObject("ShowcaseEntry", true, parent)
    b.Transform:Find("Text"):GetComponent("Engine.UI.Text").text = text
    b:GetComponent("Engine.UI.Button").OnClick:AddListener(fn)
end

function Console.open(screen, arg)
    local panel = screen:create("ConsolePanel")
    local on = CS.DebugConsole.Enabled
    panel.Transform:Find("Info"):GetComponent("Engine.UI.Text").text = table.concat({
        on and "<color=#7CFC7C>控制台已开启 The console is on.</color>"
            or "<color=#FF8080>控制台未开启 The console is off.</color> 用 ./run.sh --console 启动，或在数据目录的 desktop.json 中写 {\"console\": true}。",
        "",
        "打开方式：在屏幕上按 3×3 的隐形九宫格依次点出访问码（默认 53672945158；desktop.json 的 \"consoleCode\" 可改）。",
        "Open it by tapping the access code on an invisible 3 x 3 keypad: 1 2 3 at the top, 4 5 6 in the middle, 7 8 9 at the bottom.",
        "",
        "菜单：日志查看（Error/Assert/Warning/Log/Exception 各留最近 200 条）、日志等级、GM 开关、FPS、引导与日志开关、执行 Lua 代码。",
    }, "\n")
    local buttons = panel.Transform:Find("Buttons")
    addButton(buttons, "打开控制台 Open the menu", function() CS.DebugConsole.OpenMenu() end)
    addButton(buttons, "查看日志 Log viewer", function() CS.DebugConsole.OpenLogViewer() end)
    addButton(buttons, "Lua 代码 Lua page", function() CS.DebugConsole.OpenLuaPage(sample) end)
    if arg == "log" then
        Debuger.LogFormat("控制台展示：打开日志查看")
        CS.DebugConsole.OpenLogViewer()
    elseif arg == "lua" then
        CS.DebugConsole.OpenLuaPage(sample)
    end
end

return Console
