-- The showcase: a menu of feature screens, one Lua module each (listed in Demo/Entries.lua).
-- An entry module returns { title = text, assets = { asset names }, open = function(screen) ... end }.
-- The showcase caches the entry's assets in a group of its own, shows a screen with a back button, and
-- calls open(screen) with:
--   screen.content          the Transform to build under (the area below the title bar)
--   screen.view             the screen's SceneObject
--   screen.group            the object-cache group the entry's assets are held by
--   screen:create(name)     a clone of a cached template under screen.content
--   screen:onClose(fn)      fn runs when the player leaves the screen
-- Leaving destroys the screen and releases the group.
local CS = Client.Library

local Showcase = {}
local rootName = "ShowcaseRoot"
local menuView

local function root()
    return CS.RootManager.instance:CreateCanvasRoot(rootName, "UILayer").Transform
end

local function onClick(obj, fn)
    local child = obj.Transform:Find("_btnBack")
    local target = child ~= nil and child.SceneObject or obj
    target:GetComponent("Engine.UI.Button").OnClick:AddListener(fn)
end

local function loadEntry(name)
    local ok, entry = pcall(require, name)
    if not ok or type(entry) ~= "table" or type(entry.open) ~= "function" then
        Debuger.LogFormat("展示项 {0} 无法加载：{1}", name, tostring(entry), LogLevel.Error)
        return nil
    end
    return entry
end

local function shortName(name)
    return (name:gsub("^Demo%.", ""))
end

-- Opens one entry by module name ("Demo.About") or short name ("About"); text after a "/" is handed to the
-- entry's open as its second argument (`--demo Lists/scroll`).
function Showcase.OpenEntry(name)
    local arg
    name, arg = name:match("^([^/]*)/?(.*)$")
    if not name:find("%.") then name = "Demo." .. name end
    local entry = loadEntry(name)
    if entry == nil then return end
    local group = "showcase_" .. shortName(name)
    -- The screen's own template joins the entry's assets, so an entry opened directly finds it too.
    local assets = { "ShowcaseView" }
    for _, a in ipairs(entry.assets or {}) do assets[#assets + 1] = a end
    local cache = CS.ObjectCache.instance
    cache:CacheAssets(group, function()
        local view = cache:CreateObject("ShowcaseView", true, root())
        view.Transform:Find("Title"):GetComponent("Engine.UI.Text").text = entry.title or shortName(name)
        local closers = {}
        local screen = { view = view, content = view.Transform:Find("Content"), group = group }
        function screen:create(asset)
            return cache:CreateObject(asset, true, self.content)
        end
        function screen:onClose(fn) closers[#closers + 1] = fn end
        onClick(view, function()
            for _, fn in ipairs(closers) do
                local okClose, err = pcall(fn)
                if not okClose then Debuger.LogFormat("展示项关闭出错：{0}", tostring(err), LogLevel.Error) end
            end
            Engine.EngineObject.Destroy(view)
            cache:ClearGroup(group)
            Showcase.Open()
        end)
        if menuView ~= nil then menuView:SetActive(false) end
        local okOpen, err = pcall(entry.open, screen, arg)
        if not okOpen then Debuger.LogFormat("展示项 {0} 出错：{1}", name, tostring(err), LogLevel.Error) end
        Debuger.LogFormat("展示项已打开：{0}", shortName(name))
    end, table.unpack(assets))
end

-- Shows the menu of every entry.
function Showcase.Open()
    local cache = CS.ObjectCache.instance
    if menuView ~= nil then
        menuView:SetActive(true)
        return
    end
    cache:CacheAssets("showcase", function()
        menuView = cache:CreateObject("ShowcaseView", true, root())
        local list = cache:CreateObject("ShowcaseList", true, menuView.Transform:Find("Content"))
        for _, name in ipairs(require("Demo.Entries")) do
            local entry = loadEntry(name)
            if entry ~= nil then
                local item = cache:CreateObject("ShowcaseEntry", true, list.Transform)
                item.Transform:Find("Text"):GetComponent("Engine.UI.Text").text = entry.title or shortName(name)
                onClick(item, function() Showcase.OpenEntry(name) end)
            end
        end
        onClick(menuView, function() menuView:SetActive(false) end)
        Debuger.LogFormat("功能展示菜单已显示")
    end, "ShowcaseView", "ShowcaseList", "ShowcaseEntry")
end

-- Opens what `--demo NAME[/ARG]` asked for: "showcase" for the menu, otherwise an entry.
function Showcase.OpenRequested(name)
    if name == nil or name == "" then return end
    if name == "showcase" then Showcase.Open() else Showcase.OpenEntry(name) end
end

return Showcase
