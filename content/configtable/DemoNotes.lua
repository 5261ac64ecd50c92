-- Release notes the first screen shows; a hot update replaces this table.
return {
    version = "1.0.0",
    text = "首发版本",
}
