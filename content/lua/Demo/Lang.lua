-- The demo's localised texts and the script global the client calls for them ("GetLocalizedText").
-- The client passes one array: { key, args }. Switching the language broadcasts message 4, which every
-- LocalizedText follows.
local CS = Client.Library

local Lang = { current = "zh" }

local texts = {
    zh = {
        ["bound.title"] = "绑定的界面",
        ["bound.hello"] = "打招呼",
        ["bound.sound"] = "音效开关",
        ["bound.greeting"] = "你好，%s！",
        ["bound.selected"] = "选中了第 %d 个",
    },
    en = {
        ["bound.title"] = "A bound view",
        ["bound.hello"] = "Say hello",
        ["bound.sound"] = "Sound on/off",
        ["bound.greeting"] = "Hello, %s!",
        ["bound.selected"] = "Picked item %d",
    },
}

function Lang.text(key, ...)
    local t = texts[Lang.current][key] or texts.zh[key] or tostring(key)
    if select("#", ...) > 0 then return string.format(t, ...) end
    return t
end

function Lang.toggle()
    Lang.current = Lang.current == "zh" and "en" or "zh"
    CS.MsgCenter.Broadcast(CS.SysMsgDef.Notify_LocalizeChanged, nil)
end

if GetLocalizedText == nil then
    function GetLocalizedText(a)
        return Lang.text(a[0])
    end
end

return Lang
