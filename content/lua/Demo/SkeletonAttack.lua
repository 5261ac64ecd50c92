-- The skeleton screen held still mid-attack (for screenshots: ./run.sh --demo SkeletonAttack); not in the menu.
local Skeleton = require("Demo.Skeleton")

local SkeletonAttack = {
    title = Skeleton.title,
    assets = Skeleton.assets,
}

function SkeletonAttack.open(screen)
    Skeleton.open(screen)
    Skeleton.hold("attack", 0.36)
end

return SkeletonAttack
