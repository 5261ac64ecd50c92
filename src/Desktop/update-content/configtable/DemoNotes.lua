-- Release notes the first screen shows; shipped by the demo's hot update.
return {
    version = "1.0.1",
    text = "热更新 1.0.1：欢迎回来！",
}
