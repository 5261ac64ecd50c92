-- A showcase entry built only from a bound template: the template's ComponentsBinder hands its widgets to
-- this view table and forwards their events to functions named after them (OnClick_<button>,
-- OnToggleChanged_<toggle>, OnSlider_<slider>, OnInputSubmit_<input>); an item grid of 30 icons shows
-- records this script owns, through the slot protocol (GetSlotsDataCount_<slot>, createItemSlot, OnBindData).
local CS = Client.Library
local Lang = require("Demo.Lang")

local BoundView = {
    title = "界面绑定 Binding",
    assets = { "BoundView", "BoundCell" },
}

local view = {}
view.__index = view

-- Each button's click function is named after what getName returns for it ("OnClick_" .. name).
function view:getName(go) return go.Name end

function view:OnClick_btnHello()
    local name = self.name ~= "" and self.name or "Lua"
    self.w.Text.status.text = Lang.text("bound.greeting", name)
end

function view:OnClick_btnLang() Lang.toggle() end

function view:OnToggleChanged_sound(on)
    self.w.Text.status.text = Lang.text("bound.sound") .. (on and " ✓" or " ✗")
end

function view:OnSlider_hp(value)
    self.w.Text.status.text = string.format("HP %d%%", math.floor(value * 100 + 0.5))
end

function view:OnInputChanged_name(text) self.name = text end

function view:OnInputSubmit_name(text)
    self.name = text
    self:OnClick_btnHello()
end

-- The grid asks the view how many records there are and for a table per slot object.
function view:GetSlotsDataCount_BoundCell() return #self.records end

function view:createItemSlot(name, go)
    local owner = self
    local slot = { go = go, view = owner }
    local tf = go.Transform
    local label = tf:Find("Label"):GetComponent("Engine.UI.Text")
    local icon = tf:Find("Icon"):GetComponent("Engine.UI.Image")
    local frame = tf:Find("Frame").SceneObject
    function slot:OnBindData(index)
        local r = owner.records[index]
        label.text = tostring(index)
        icon.Color = Engine.Color(r.r, r.g, r.b, 1)
    end
    function slot:OnSelected(on) frame:SetActive(on) end
    go:GetComponent("Engine.UI.Button").OnClick:AddListener(function()
        owner.grid:SelectItemSlot(go)
        owner.w.Text.status.text = Lang.text("bound.selected", owner.grid.mSelectIndex + 1)
    end)
    return slot
end

function BoundView.open(screen)
    local go = screen:create("BoundView")
    local v = setmetatable({ name = "", w = {}, records = {} }, view)
    for i = 1, 30 do
        local h = (i - 1) / 30
        v.records[i] = { r = 0.35 + 0.5 * math.abs(math.sin(h * 6.28)), g = 0.35 + 0.5 * math.abs(math.sin(h * 6.28 + 2.1)), b = 0.35 + 0.5 * math.abs(math.sin(h * 6.28 + 4.2)) }
    end
    local binder = go:GetComponent("Client.Library.ComponentsBinder")
    binder:BindView(v, v.w)
    v.grid = v.w.UIItemGrid.grid
    v.grid.View = v
    v.grid:RefreshItemSlots("BoundCell", false, false, false)
    BoundView.view = v
    screen:onClose(function() binder:Dispose() end)
end

return BoundView
