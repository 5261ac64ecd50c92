-- A showcase entry for the script utility class StaticUtility and the weighted draw Pond:
-- colours from HTML notation (HexToColor, SetTextToHexColor), a subtree greyed with the shared grey material
-- (SetRootGrey, which caches "UIDefaultGrey" in the group "public"), 100 draws from a Pond over the weights
-- 1, 0, 3 shown as bars (the middle one never fills), and letters popping in one after another
-- (TweenTyperEffectText).
local CS = Client.Library
local SU = CS.StaticUtility

local UtilityDemo = {
    title = "工具函数 Utility",
    assets = { "UtilityPanel" },
}

local colours = { "#E74C3C", "#F1C40F", "#2ECC71", "#3498DB" }
local weights = { 1, 0, 3 }

local function find(panel, path)
    return panel.Transform:Find(path)
end

local function onClick(panel, path, fn)
    find(panel, path):GetComponent("Engine.UI.Button").OnClick:AddListener(fn)
end

function UtilityDemo.open(screen)
    local panel = screen:create("UtilityPanel")
    local status = find(panel, "Status"):GetComponent("Engine.UI.Text")

    for i, hex in ipairs(colours) do
        local c = SU.HexToColor(hex)
        find(panel, "Colours/S" .. (i - 1)):GetComponent("Engine.UI.Image").Color = c
        find(panel, "Greyed/S" .. (i - 1)):GetComponent("Engine.UI.Image").Color = c
    end
    -- The second row shows the same colours through the grey material.
    SU.SetRootGrey(find(panel, "Greyed").SceneObject, true, nil)

    local topGrey = false
    onClick(panel, "_btnGrey", function()
        topGrey = not topGrey
        SU.SetRootGrey(find(panel, "Colours").SceneObject, topGrey, nil)
        status:SetTextToHexColor(topGrey and "#BBBBBB" or "#FFD966")
        status.text = topGrey and "上排已变灰 Top row grey" or "上排恢复 Top row in colour"
    end)

    local pond = CS.Pond(weights)
    local function draw()
        local counts = { 0, 0, 0 }
        for _ = 1, 100 do
            local i = pond:Draw()
            counts[i + 1] = counts[i + 1] + 1
        end
        for i = 1, 3 do
            local bar = find(panel, "Bars/B" .. (i - 1))
            local fill = bar:Find("Fill")
            fill.SizeDelta = Engine.Vector2(0, 120 * counts[i] / 100)
            bar:Find("Count"):GetComponent("Engine.UI.Text").text = tostring(counts[i])
        end
        status:SetTextToHexColor("#FFD966")
        status.text = string.format("抽取结果 Draws: %d / %d / %d", counts[1], counts[2], counts[3])
        UtilityDemo.counts = counts
    end
    onClick(panel, "_btnDraw", draw)
    draw()

    local glyphs = {}
    for i = 0, 2 do glyphs[#glyphs + 1] = find(panel, "Typer/G" .. i):GetComponent("Engine.UI.Text") end
    SU.TweenTyperEffectText(glyphs, 0.35, 1.8)
    UtilityDemo.panel = panel
end

return UtilityDemo
