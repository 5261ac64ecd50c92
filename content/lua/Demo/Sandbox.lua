-- A showcase entry: what the sandbox lets a script do, and what it refuses. Each line runs one thing in pcall and
-- shows whether it was allowed or the error the script got (see "Sandbox" in docs/lua.md).
local U = Client.Library.Utils

local Sandbox = {
    title = "沙盒 Sandbox",
    assets = { "AboutPanel" },
}

-- The refusal without its "chunk:line:" position.
local function reason(err)
    return (tostring(err):gsub("^[^\n]-:%d+: ", ""))
end

local function try(label, fn)
    local ok, err = pcall(fn)
    if ok then return "✓ " .. label end
    return "× " .. label .. "\n    " .. reason(err)
end

-- A binary chunk's header: enough for load to tell it from text.
local BINARY = "\27LuaT\0\25\147\r\n\26\n\4\8\8"

function Sandbox.open(screen)
    local panel = screen:create("AboutPanel")
    local text = panel:GetComponent("Engine.UI.Text")
    text.FontSize = 19
    local lines = {
        "数据文件夹可读写，其余一律拒绝。 Scripts write only in the data folder:",
        try("写入 write demo/../sandbox.txt", function() U.SaveText("sandbox demo", "demo/../sandbox.txt") end),
        try("读回 read it back", function() assert(U.LoadText("sandbox.txt") == "sandbox demo") end),
        try("读 read /etc/passwd", function() assert(io.open("/etc/passwd")) end),
        try("写 write ../outside.txt", function() assert(io.open("../outside.txt", "w")) end),
        try("os.execute", function() os.execute("true") end),
        try("load a binary chunk", function() assert(load(BINARY)) end),
        try("debug.getinfo", function() debug.getinfo(1) end),
        try("collectgarbage('stop')", function() collectgarbage("stop") end),
        try("Utils.Send → hidden DoString", function()
            assert(U.Send(Client.Library.LuaHelper.instance, "DoString", "x = 1"), "not an exposed member")
        end),
        try("setmetatable with __gc", function() setmetatable({}, { __gc = print }) end),
        "",
        "每次从 C# 调入 Lua 有 5 秒时间预算，内存上限 512 MB。",
        "Each call from C# into Lua has a 5 s budget; the Lua heap is capped at 512 MB.",
    }
    text.text = table.concat(lines, "\n")
end

return Sandbox
