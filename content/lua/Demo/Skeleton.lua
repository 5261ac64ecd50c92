-- A showcase entry: the demo hero, a skeleton of 14 bones made by us (content/bundles/demo_hero.uab), played as a
-- UI graphic on the canvas (left) and as a scene skeleton filmed by its own camera into a render texture (right).
-- The buttons play idle, attack (its "hit" event shows the damage number) and the looping walk on both; the icon
-- row swaps a sprite and a picture through the dynamic image setters.
local CS = Client.Library

local Skeleton = {
    title = "骨骼动画 Skeleton",
    assets = { "SkeletonPanel", "HeroGraphic", "HeroStage", "Hero" },
}

local gems = { "GemRed", "GemGreen", "GemBlue" }
local pictures = { "PicSun", "PicMoon" }

-- Shows the event's number over the hero and lets it rise and fade.
local function popHit(text, value)
    text.text = "-" .. tostring(value)
    text.SceneObject:SetActive(true)
    local rect = text.Transform
    rect.AnchoredPosition = Engine.Vector2(80, 340)
    text.Color = Engine.Color(1, 0.3, 0.25, 1)
    rect:TweenAnchorPosY(390, 0.6)
    text:TweenFade(0, 0.6):SetDelay(0.3)
end

function Skeleton.open(screen)
    local panel = screen:create("SkeletonPanel")
    local tf = panel.Transform
    local status = tf:Find("Status"):GetComponent("Engine.UI.Text")

    -- the canvas form: a clone of the graphic's template on the stage's ground line
    local graphic = CS.SpineHelper.CreatSpineModelWithoutCache("HeroGraphic", tf:Find("Stage/Ground"))
    graphic:SetSpineLoaclScale(1.4)
    local hitText = tf:Find("Stage/HitText"):GetComponent("Engine.UI.Text")

    -- the scene form: a stage far from the main camera, its camera rendering into the right-hand picture
    local stage = CS.ObjectCache.instance:CreateObject("HeroStage", true, nil)
    local world = stage.Transform:Find("Hero"):GetComponent("Engine.Skeletal.SkeletonAnimation")
    local camera = stage.Transform:Find("Camera"):GetComponent("Engine.Camera")
    local target = Engine.RenderTexture(290, 420, 16)
    camera.TargetTexture = target
    tf:Find("WorldView"):GetComponent("Engine.UI.RawImage").Texture = target
    local worldHit = tf:Find("WorldView/WorldHit"):GetComponent("Engine.UI.Text")

    local function onEvent(name)
        if name == "hit" then
            popHit(hitText, 128)
            status.text = "命中 hit! -128"
        end
    end
    world.AnimationState:Event("+", function(entry, e)
        if e.Data.Name == "hit" then popHit(worldHit, e.Int) end
    end)

    local function play(name, loop)
        if loop then
            graphic:PlayAnimationWithEvents(name, true, nil, nil)
        else
            graphic:PlayAnimationWithEvents(name, false, onEvent, function()
                graphic:PlayAnimationWithEvents("idle", true, nil, nil)
                status.text = name .. " 完成 done"
            end)
        end
        world:PlayAnimation(name, loop, loop and nil or function() world:PlayAnimation("idle", true, nil, 0) end, 0)
        status.text = string.format("%s  (%.2f s)", name, graphic:GetAnimLength(name))
    end
    local function onClick(path, fn)
        tf:Find(path):GetComponent("Engine.UI.Button").OnClick:AddListener(fn)
    end
    onClick("btnIdle", function() play("idle", true) end)
    onClick("btnAttack", function() play("attack", false) end)
    onClick("btnWalk", function() play("walk", true) end)

    local icon = tf:Find("Icon"):GetComponent("Client.Library.DynamicImageSetter")
    local picture = tf:Find("Picture"):GetComponent("Client.Library.DynamicRawImageSetter")
    local turn = 1
    onClick("btnIcon", function()
        turn = turn + 1
        icon:Set(gems[(turn - 1) % #gems + 1], screen.group, nil, false)
        picture:Set(pictures[(turn - 1) % #pictures + 1], "", nil)
    end)

    Skeleton.graphic, Skeleton.world, Skeleton.play = graphic, world, play

    -- Poses both forms at a time into an animation and stops them there.
    function Skeleton.hold(name, time)
        local e = graphic:PlayAnimation(name, false, nil, 0)
        e.TrackTime = time
        graphic:UpdateMesh()
        graphic.Freeze = true
        local w = world:PlayAnimation(name, false, nil, 0)
        w.MixDuration = 0
        w.TrackTime = time
        world.TimeScale = 0
        for _, t in ipairs({ hitText, worldHit }) do
            t.text = "-128"
            t.SceneObject:SetActive(true)
        end
        status.text = string.format("%s @ %.2f s", name, time)
    end
    screen:onClose(function()
        camera.TargetTexture = nil
        Engine.EngineObject.Destroy(stage)
        Engine.EngineObject.Destroy(target)
    end)
end

return Skeleton
