-- A showcase entry: inline rich text (InlineText: emoji from a sprite sheet with `<quad name=... size=... width=... />`,
-- animated when a sprite has frames "name_0", "name_1"; links `<a href=name>text</a>` drawn blue, clicks raise
-- onHrefClick with the name), progress bars that move on a button (UIProgressBar, UIDoubleProgressBar whose middle
-- value trails the front, FillBar with a "{0}/{1}" caption), and a three-layer parallax background (DragView).
local ChatBars = {
    title = "图文与进度 Rich",
    assets = { "ChatBarsView", "emoji", "emoji_sheet" },
}

local messages = {
    Msg1 = "小明：今天打到了 <quad name=star size=30 width=1 /> 传说装备！<a href=item_sword>【龙牙剑】</a>",
    Msg2 = "小红：<quad name=heart size=30 width=1 /> 恭喜！一起去 <a href=dungeon_fire>火焰洞窟</a> 吗 <quad name=fire size=30 width=1 />",
    Msg3 = "系统：<quad name=smile size=30 width=1 /> 点击 <a href=help>帮助</a> 或 <a href=mail>邮件</a> 查看详情",
}

-- `--demo ChatBars/hit` starts a slow hit at once (the screenshot test catches the bars mid-way).
function ChatBars.open(screen, arg)
    local go = screen:create("ChatBarsView")
    local tf = go.Transform
    local info = tf:Find("Chat/LinkInfo"):GetComponent("Engine.UI.Text")
    for name, text in pairs(messages) do
        local msg = tf:Find("Chat/" .. name):GetComponent("InlineText")
        msg.text = text
        msg.onHrefClick:AddListener(function(link) info.text = "链接 link: " .. link end)
    end
    local health = tf:Find("Bars/Health"):GetComponent("Client.Library.UIProgressBar")
    local shield = tf:Find("Bars/Shield"):GetComponent("Client.Library.UIDoubleProgressBar")
    local exp = tf:Find("Bars/Exp"):GetComponent("Client.Library.FillBar")
    exp.MaxValue = 1200
    exp.Value = 300
    local function click(path, fn)
        tf:Find(path):GetComponent("Engine.UI.Button").OnClick:AddListener(fn)
    end
    click("Bars/_btnHit", function()
        health:TweenToValue(math.max(0, health.Value - 0.25), 0.5)
        -- The front drops at once; the middle trails behind it.
        shield.Value = math.max(0, shield.Value - 0.3)
        shield:TweenPreToValue(shield.Value, 0.8)
        exp.Value = math.min(exp.MaxValue, exp.Value + 150)
    end)
    click("Bars/_btnHeal", function()
        health:TweenToValue(1, 0.6)
        shield.Value = 1
        shield:TweenPreToValue(1, 0.1)
    end)
    if arg == "hit" then
        health:TweenToValue(0.2, 30)
        shield.Value = 0.3
        shield:TweenPreToValue(0.3, 30)
    end
end

return ChatBars
