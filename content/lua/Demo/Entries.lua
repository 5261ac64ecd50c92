-- The showcase menu's entries, in menu order: each line names a module under Demo/ (see Demo/Showcase.lua).
-- Add a feature screen by writing its module and adding one line here.
return {
    "Demo.About",
    "Demo.BoundView",
    "Demo.Lists",
    "Demo.Audio",
    "Demo.ChatBars",
    "Demo.Console",
    "Demo.Skeleton",
    "Demo.Effects",
    "Demo.Helpers",
}
