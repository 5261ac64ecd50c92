-- A showcase entry: 10,000 records in a recycling list (ScrollRectZedodi) that keeps only the rows covering the
-- view, and the same records in a 4-column grid. The grid component on each list's content asks this view for the
-- record count (GetSlotsDataCount_<slot template>) and for a table per slot object (createItemSlot); the list binds
-- slots to records as they scroll in (OnBindData, 1-based). Scroll with the mouse wheel or drag; the buttons jump
-- (SetToCell), scroll (SrollToCell) and centre a record (ScrollToIndexCenterY).
local CS = Client.Library

local Lists = {
    title = "长列表 10,000 Lists",
    assets = { "ListsView", "ListRow", "GridCell", "icon_circle", "icon_diamond", "icon_square", "icon_triangle", "icon_star" },
}

local icons = { "icon_circle", "icon_diamond", "icon_square", "icon_triangle", "icon_star" }
local names = { "勇士", "法师", "游侠", "牧师", "刺客", "骑士" }

local records = {}
for i = 1, 10000 do
    records[i] = { name = names[(i - 1) % #names + 1] .. " " .. i, level = (i * 37) % 100 + 1, icon = icons[(i - 1) % #icons + 1] }
end

local view = { records = records }

function view:GetSlotsDataCount_ListRow() return #self.records end
function view:GetSlotsDataCount_GridCell() return #self.records end

function view:createItemSlot(name, go)
    local tf = go.Transform
    local slot = {
        name = tf:Find("Name"):GetComponent("Engine.UI.Text"),
        icon = tf:Find("Icon"):GetComponent("Engine.UI.Image"),
        level = tf:Find("Level") and tf:Find("Level"):GetComponent("Engine.UI.Text") or nil,
    }
    local cache = CS.ObjectCache.instance
    function slot:OnBindData(index)
        local r = records[index]
        self.name.text = r.name
        self.icon.Sprite = cache:SharedSprite(r.icon)
        if self.level ~= nil then self.level.text = "Lv." .. r.level end
    end
    return slot
end

local function button(root, path, fn)
    root.Transform:Find(path):GetComponent("Engine.UI.Button").OnClick:AddListener(fn)
end

-- `--demo Lists/scroll` starts a long animated scroll straight away (the screenshot test catches it mid-way).
function Lists.open(screen, arg)
    local go = screen:create("ListsView")
    local tf = go.Transform
    local info = tf:Find("Info"):GetComponent("Engine.UI.Text")
    local parts = {
        list = { root = tf:Find("List"), slot = "ListRow" },
        grid = { root = tf:Find("Grid"), slot = "GridCell" },
    }
    for _, p in pairs(parts) do
        p.scroll = p.root:GetComponent("Client.Library.ScrollRectZedodi")
        p.items = p.root:Find("Viewport/Content"):GetComponent("Client.Library.UIItemGrid")
        p.items.View = view
    end
    local current = parts.list
    local function show(which)
        current = parts[which]
        parts.list.root.SceneObject:SetActive(which == "list")
        parts.grid.root.SceneObject:SetActive(which == "grid")
        current.items:RefreshItemSlots(current.slot, false, true, false)
        info.text = which == "list" and "列表：拖动或滚轮浏览" or "网格：每行 4 个"
    end
    show("list")
    button(go, "_btnJump", function()
        current.items:SetToCell(4999)
        info.text = "SetToCell(4999)"
    end)
    button(go, "_btnScroll", function()
        local target = math.min(current.scroll.itemTypeStart + 50, #records - 1)
        current.items:SrollToCell(target, 3000)
        info.text = "SrollToCell(" .. target .. ", 3000)"
    end)
    button(go, "_btnCentre", function()
        local target = math.min(current.scroll.itemTypeStart + 20, #records - 1)
        current.items:ScrollToIndexCenterY(target, 0, 0.4)
        info.text = "ScrollToIndexCenterY(" .. target .. ", 0, 0.4)"
    end)
    button(go, "_btnGrid", function() show(current == parts.list and "grid" or "list") end)
    if arg == "scroll" then current.items:SrollToCell(400, 2000) end
    Lists.parts = parts
end

return Lists
