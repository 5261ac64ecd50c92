-- A showcase entry for the renderer's effects, each a component of the template EffectsPanel driven from here:
-- a scrolling background (OnhookBgMove over the "UI/ScrollingBackground" shader), a gradient banner (Gradient)
-- under a distance-field title with outline and glow (SdfText, SdfTextAnimationController), a circle avatar cut
-- by a stencil mask (CircleImage + Mask), an icon beside its hue-shifted copy (HueEditor on "UI/HueSaturationValue"),
-- a flowing-light button (SetFlowTexMaterial) and the system popup over a blurred copy of the screen
-- (RootManager:ShowGlassEffect, which captures the main camera through TextureRender; SDKHelper:ShowWarning).
-- The textures are made here, pixel by pixel, as RGBA strings.
local CS = Client.Library

local Effects = {
    title = "渲染特效 Effects",
    assets = { "EffectsPanel" },
}

-- A w x h texture from fn(x, y) -> r, g, b, a (0..255), rows from the top.
local function texture(w, h, fn)
    local rows = {}
    for y = 0, h - 1 do
        local row = {}
        for x = 0, w - 1 do row[#row + 1] = string.char(fn(x, y)) end
        rows[#rows + 1] = table.concat(row)
    end
    return Engine.Texture2D(w, h, table.concat(rows))
end

local function clamp(v) return math.max(0, math.min(255, math.floor(v + 0.5))) end

-- Soft diagonal waves that repeat across the texture's width, for the scrolling background.
local function wavesTexture()
    return texture(64, 64, function(x, y)
        local v = 0.5 + 0.25 * math.sin((x / 64) * 6.2832 * 2 + y / 9) + 0.2 * math.sin((x / 64) * 6.2832 + y / 23)
        return clamp(60 + 120 * v), clamp(70 + 100 * v), clamp(140 + 100 * v), 255
    end)
end

-- A face: skin disc, two eyes and a smile on a sky background.
local function faceTexture()
    return texture(64, 64, function(x, y)
        local dx, dy = x - 31.5, y - 31.5
        local d = math.sqrt(dx * dx + dy * dy)
        local function near(cx, cy, r) return (x - cx) ^ 2 + (y - cy) ^ 2 < r * r end
        if near(22, 25, 4) or near(41, 25, 4) then return 40, 30, 30, 255 end
        if d > 15 and d < 19 and dy > 6 then return 180, 60, 60, 255 end
        if d < 26 then return 250, 210, 170, 255 end
        return 90, 170, 230, 255
    end)
end

-- A gem: a saturated gradient diamond, so the hue shift shows.
local function gemTexture()
    return texture(48, 48, function(x, y)
        local d = math.abs(x - 23.5) + math.abs(y - 23.5)
        if d > 22 then return 0, 0, 0, 0 end
        local t = d / 22
        return clamp(240 - 60 * t), clamp(60 + 80 * (1 - t)), clamp(40), 255
    end)
end

-- A button face with a darker rim.
local function buttonTexture()
    return texture(96, 32, function(x, y)
        local rim = x < 3 or y < 3 or x > 92 or y > 28
        if rim then return 120, 60, 20, 255 end
        local t = y / 31
        return clamp(240 - 60 * t), clamp(150 - 50 * t), clamp(40), 255
    end)
end

local function component(root, path, typeName)
    return root.Transform:Find(path).SceneObject:GetComponent(typeName)
end

function Effects.open(screen)
    local panel = screen:create("EffectsPanel")
    local status = component(panel, "Status", "Engine.UI.Text")

    local waves = wavesTexture()
    waves.WrapMode = Engine.TextureWrapMode.Repeat
    component(panel, "Backdrop", "Engine.UI.RawImage").Texture = waves
    component(panel, "Backdrop", "Client.Library.OnhookBgMove").shader = Engine.Shader.Find("UI/ScrollingBackground")

    local banner = component(panel, "Banner", "Engine.UI.Image")
    component(panel, "Banner", "Gradient"):SetColor(Engine.Color(1, 0.78, 0.25, 1), Engine.Color(0.7, 0.15, 0.1, 1))
    banner:SetVerticesDirty()
    -- The title gets its own copy of the font material, so its outline and glow stay its own.
    local title = component(panel, "Banner/Title", "Engine.UI.SdfText")
    local _ = title.FontMaterial

    component(panel, "Avatar/Face", "Engine.UI.Image").Sprite = Engine.Sprite.FromTexture(faceTexture())

    local gem = Engine.Sprite.FromTexture(gemTexture())
    component(panel, "Icon", "Engine.UI.Image").Sprite = gem
    local hued = component(panel, "IconHue", "Engine.UI.Image")
    hued.Sprite = gem
    hued.Material = Engine.Material(Engine.Shader.Find("UI/HueSaturationValue"))
    hued.SceneObject:SetActive(true)

    component(panel, "_btnFlow", "Engine.UI.Image").Sprite = Engine.Sprite.FromTexture(buttonTexture())
    local flow = component(panel, "_btnFlow", "Client.Library.SetFlowTexMaterial")
    flow:ResetFlowLight()
    component(panel, "_btnFlow", "Engine.UI.Button").OnClick:AddListener(function()
        flow.speed = flow.speed >= 60 and 20 or flow.speed + 20
        flow:ResetFlowLight()
        status.text = string.format("流光速度 speed %d", flow.speed)
    end)

    component(panel, "_btnPopup", "Engine.UI.Button").OnClick:AddListener(function()
        local rm = CS.RootManager.instance
        rm:ShowGlassEffect(true, "ShowcaseRoot", function()
            CS.SDKHelper.instance:ShowWarning("提示 Notice",
                "背后是屏幕的模糊副本。\nBehind this popup is a blurred copy of the screen.", "确定 OK", function()
                    rm:ShowGlassEffect(false, "ShowcaseRoot", nil)
                end)
        end)
    end)
    Effects.panel = panel
end

return Effects
