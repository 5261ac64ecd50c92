-- Entry script placeholder: the game's scripts start here.
function DoInit()
end
