-- A showcase entry: a battle played by one timeline (content/bundles/demo_battle.uab/Battle.timeline.json).
-- The timeline's clips drive the hero's attack animations, floating numbers (HudHitPlayableAsset), a screen shake
-- under a steady HUD, sounds through the audio manager and a scenario pause; its script message clips reach this
-- module through the message bus: id 10000 carries the skill's JSON (printed), id 10001 names an effect drawn with
-- BattleUtils (a ray of skeletal segments, a missile, a projectile on a curve, the hit flash and shake). The scenario
-- clip sends 27 and holds the timeline; the "继续 Continue" button sends 26 to resume it.
-- `--demo Battle/hold` freezes the game clock at the "hold" message, mid-timeline (for screenshots).
local CS = Client.Library

local Battle = {
    title = "战斗时间轴 Battle",
    assets = { "BattlePanel", "HeroGraphic", "Hero", "RaySegment", "Battle", "SpineFill" },
}

local MSG_SKILL, MSG_EFFECT = 10000, 10001

function Battle.open(screen, arg)
    -- The battle draws on its own overlay canvas, so its world units are screen pixels (the effects' distances and
    -- speeds are in world units); the frame below the showcase's title bar holds everything.
    local panel = CS.ObjectCache.instance:CreateObject("BattlePanel", true, nil)
    local tf = panel.Transform:Find("Frame")
    local director = panel:GetComponent("Engine.Director")
    local status = tf:Find("Status"):GetComponent("Engine.UI.Text")
    local payload = tf:Find("Payload"):GetComponent("Engine.UI.Text")
    local arena = tf:Find("Arena")
    local function rect(path) return arena:Find(path) end

    -- the two fighters: the hero on the left, its mirror image on the right (under Right/Side, x scale -1)
    local hero = CS.SpineHelper.CreatSpineModelWithoutCache("HeroGraphic", rect("Left"))
    local enemy = CS.SpineHelper.CreatSpineModelWithoutCache("HeroGraphic", rect("Right/Side"))
    enemy.Color = Engine.Color(1, 0.75, 0.75, 1)

    director:SetReferenceValue("hero", hero.SceneObject)
    director:SetReferenceValue("enemy", enemy.SceneObject)
    director:SetReferenceValue("arena", arena.SceneObject)
    director:SetReferenceValue("hud", rect("Hud").SceneObject)
    director:SetReferenceValue("leftHead", rect("LeftHead").SceneObject)
    director:SetReferenceValue("rightHead", rect("RightHead").SceneObject)
    director:SetReferenceValue("rightBody", rect("RightBody").SceneObject)

    local missile, shot = rect("Missile"), rect("Shot")
    local function reset()
        missile.SceneObject:SetActive(false)
        shot.SceneObject:SetActive(false)
        enemy:ChangeMaterial(screen.group, "")
    end

    local effects = {
        ray = function()
            CS.BattleUtils.SetSpineRay("RaySegment", rect("Muzzle"), rect("Target"))
            status.text = "射线 ray"
        end,
        missile = function()
            missile.Position = rect("Muzzle").Position
            missile.SceneObject:SetActive(true)
            status.text = "导弹 missile"
            CS.BattleUtils.SetSpineMissile(missile, rect("Target"), 1, 300, function()
                missile.SceneObject:SetActive(false)
                CS.BattleUtils.AttackedMaterialShow(enemy)
                CS.BattleUtils.AttackShake(rect("Right"))
                status.text = "命中 hit!"
            end)
        end,
        parabola = function()
            shot.Position = rect("Target").Position
            shot.SceneObject:SetActive(true)
            enemy:ChangeMaterial(screen.group, "")
            status.text = "抛物线 parabola"
            CS.BattleUtils.SetSpineParabola(shot, rect("Muzzle"), 0.6, function() shot.SceneObject:SetActive(false) end)
        end,
        hold = function()
            if arg == "hold" then Engine.Time.TimeScale = 0 end
        end,
    }

    local listeners = {
        [MSG_SKILL] = function(msg)
            print("技能消息 skill message: " .. tostring(msg.JsonParam))
            payload.text = "JsonParam: " .. tostring(msg.JsonParam)
        end,
        [MSG_EFFECT] = function(msg)
            local fn = effects[msg.JsonParam]
            if fn then fn() end
        end,
        [CS.SysMsgDef.Notify_CallScenario] = function(info)
            status.text = string.format("剧情 scenario %d：点继续 press Continue", info.Id)
        end,
    }
    local closed = false
    local subscribed = {}
    for id, fn in pairs(listeners) do
        subscribed[id] = function(msg) if not closed then fn(msg) end end
        CS.MsgCenter.Subscribe(id, subscribed[id])
    end

    local function play()
        reset()
        director:Play(CS.ObjectCache.instance:SharedPlayableAsset("Battle"))
    end
    local function onClick(path, fn)
        tf:Find(path):GetComponent("Engine.UI.Button").OnClick:AddListener(fn)
    end
    onClick("btnContinue", function()
        CS.MsgCenter.Broadcast(CS.SysMsgDef.Notify_ResumeTimeline, nil)
        status.text = "继续 resumed"
    end)
    onClick("btnReplay", play)

    screen:onClose(function()
        closed = true
        Engine.Time.TimeScale = 1
        for id, fn in pairs(subscribed) do CS.MsgCenter.Unsubscribe(id, fn) end
        director:Stop()
        Engine.EngineObject.Destroy(panel)
    end)
    Battle.director = director
    play()
end

return Battle
