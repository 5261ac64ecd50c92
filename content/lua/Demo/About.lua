-- A showcase entry: how the showcase is built, and how to add a screen to it.
local About = {
    title = "关于 About",
    assets = { "AboutPanel" },
}

function About.open(screen)
    local panel = screen:create("AboutPanel")
    panel:GetComponent("Engine.UI.Text").text = table.concat({
        "每一项都是 content/lua/Demo/ 下的一个 Lua 模块，在 Demo/Entries.lua 中登记一行即可出现在菜单里。",
        "Each entry is a Lua module under content/lua/Demo/ that returns { title = ..., assets = { ... }, "
            .. "open = function(screen) ... end }. The showcase caches the assets in the entry's own group, "
            .. "calls open with the screen (screen.content, screen:create(name), screen:onClose(fn)) and "
            .. "releases the group when the player goes back.",
        "./run.sh --demo About opens this screen directly.",
    }, "\n\n")
end

return About
