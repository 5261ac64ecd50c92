-- A showcase entry: animations made with the script helpers instead of hand-written tweens. The panel pops in
-- (FadeAlpha, DoEaseScale with ease 27, out-back); "领取 Collect" flies coins along random curves to the counter
-- (EngineHelper.ChildrenFlyCurve), which pops (PlayPopAnimation) and counts up (TweenUtils.IntValueChange);
-- "抽奖 Spin" turns the lottery wheel five rounds onto a random prize (TweenUtils.DoTurnTableLotteryRotate: the
-- arrow kicks each time the wheel passes the top), greys the button while it turns (SetSelfAndChildrenGray) and
-- types the prize out (TweenUtils.TextOccured); between spins the wheel sways (DoTurnTableIdleRotate).
-- `--demo Helpers/spin` starts a spin at once, `--demo Helpers/fly` a flight of coins.
local CS = Client.Library
local Tw = CS.TweenUtils
local H = CS.EngineHelper

local Helpers = {
    title = "动效助手 Tweens",
    assets = { "HelpersView", "coin", "lottery_wheel", "wheel_arrow" },
}

local function onClick(tf, path, fn)
    tf:Find(path):GetComponent("Engine.UI.Button").OnClick:AddListener(fn)
end

function Helpers.open(screen, arg)
    local tf = screen:create("HelpersView").Transform
    local panel = tf:Find("Panel").SceneObject
    local wheel = tf:Find("Wheel")
    local arrow = tf:Find("Arrow")
    local spinButton = tf:Find("_btnSpin").SceneObject
    local result = tf:Find("Result"):GetComponent("Engine.UI.Text")
    local count = tf:Find("Counter/Count"):GetComponent("Engine.UI.Text")
    local counterIcon = tf:Find("Counter/Icon").SceneObject
    local state = { coins = 0, flights = 0, spins = 0 }
    screen:onClose(function() state.closed = true end)

    -- Pop-in: from a fifth of its size to full size in 8 eased steps, fading in meanwhile.
    panel.Transform.LocalScale = Engine.Vector3(0.2, 0.2, 1)
    panel:FadeAlpha(1, 0, 0.35)
    panel:DoEaseScale(27, 8, 0.4, 1)

    local idle
    local function sway() idle = Tw.DoTurnTableIdleRotate(wheel, 12, 3, 1.5) end
    sway()

    local function landed()
        if state.closed then return end
        counterIcon:PlayPopAnimation(0.08)
        local from = state.coins
        state.coins = state.coins + 10
        Tw.IntValueChange(from, state.coins, 0.15, function(v)
            if not state.closed then count:SetText(tostring(v)) end
        end)
    end

    local function fly()
        if state.flying then return end
        state.flying = true
        local from = tf:Find("Panel/Coins"):CheckPosition()
        local to = counterIcon.Transform:CheckPosition()
        H.ChildrenFlyCurve(tf:Find("Flyers"), from, to, 0.6, landed, function()
            landed()
            state.flying = false
            state.flights = state.flights + 1
        end)
    end

    local function spin()
        if state.spinning then return end
        state.spinning = true
        if idle ~= nil then idle:DoKill() end
        spinButton:SetSelfAndChildrenGray(true)
        result:SetText("")
        local k = H.GetRandomInt(0, 7)
        local slot = wheel:Find("Slot" .. k)
        local prize = slot:GetComponent("Engine.UI.Text").text
        Tw.DoTurnTableLotteryRotate(wheel, arrow, slot, 4, 5, function()
            if state.closed then return end
            state.spinning = false
            state.spins = state.spins + 1
            state.prize = k
            spinButton:SetSelfAndChildrenGray(false)
            Tw.TextOccured(result, "抽中：" .. prize, 0.6)
            sway()
        end)
    end

    onClick(tf, "Panel/_btnFly", fly)
    onClick(tf, "_btnSpin", spin)
    if arg == "spin" then spin() elseif arg == "fly" then fly() end
end

return Helpers
