/*
 * Takes PNG files from bundle source folders to live engine objects and checks what the cache
 * returns for them. A test writes images and their meta files through the fixture and builds the
 * bundles, then initialises the resource manager and waits for a cache request to call back. Only
 * then does it read sprites, textures, materials and prefabs from the shared cache.
 */
using Client.Library;
using Client.Tests.Support;
using Engine;
using Engine.UI;

namespace Client.Tests.Resources;

public sealed class TextureAssetTests : IDisposable
{
    private readonly BundleFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static byte[] Png(int w, int h, Color32 c) => Texture2D.Solid(w, h, c).EncodeToPNG();

    private void WritePng(string relative, byte[] png)
    {
        var path = Path.Combine(_f.Content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, png);
    }

    [Fact]
    public void Pngs_become_sprites_or_textures_that_templates_and_the_cache_use()
    {
        using var client = new ClientHost(_f.HostOptions);
        // Coin's meta names no type and is expected to load as a sprite. Photo's says "texture"
        // and is expected to load as a plain texture.
        WritePng("bundles/icons.uab/Coin.png", Png(32, 16, new Color32(255, 200, 0, 255)));
        _f.File("bundles/icons.uab/Coin.png.meta.json", """{ "border": [4, 4, 4, 4], "pivot": [0, 0] }""");
        WritePng("bundles/icons.uab/Photo.png", Png(8, 8, new Color32(0, 0, 255, 255)));
        _f.File("bundles/icons.uab/Photo.png.meta.json", """{ "type": "texture" }""");
        _f.File("bundles/icons.uab/Gold.mat.json", """{ "shader": "UI/Default", "color": [1, 0.5, 0, 1], "texture": "Photo" }""");
        _f.File("bundles/panel.uab/Panel.prefab.json", """
            { "name": "Panel", "components": [ { "type": "Engine.RectTransform", "fields": {} } ],
              "children": [ { "name": "Icon", "components": [ { "type": "Engine.RectTransform", "fields": {} },
                { "type": "Engine.UI.Image", "fields": { "Sprite": { "asset": "Coin" } } } ] } ] }
            """);
        _f.Build();
        var cache = ObjectCache.instance;
        bool done = false;
        var init = ResManager.instance.Init();
        Assert.True(client.Host.RunUntilReal(() => init.IsCompleted));
        cache.CacheAssets("icons", () => done = true, "Coin", "Photo", "Gold", "Panel");
        Assert.True(client.Host.RunUntilReal(() => done), string.Join(" | ", client.Errors));

        var sprite = cache.SharedSprite("Coin")!;
        Assert.Equal(new Rect(0, 0, 32, 16), sprite.Rect);
        Assert.Equal(new Vector4(4, 4, 4, 4), sprite.Border);
        // The image is one solid colour, so any pixel inside 32 by 16 would serve.
        Assert.Equal(new Color32(255, 200, 0, 255), sprite.Texture.GetPixel32(3, 3));
        // An asset answers under one kind only: Coin has no texture entry and Photo has no sprite
        // entry.
        Assert.Null(cache.SharedTexture2D("Coin"));
        Assert.Equal(8, cache.SharedTexture2D("Photo")!.Width);
        Assert.Null(cache.SharedSprite("Photo"));
        var mat = cache.SharedMaterial("Gold")!;
        Assert.Equal(new Color(1, 0.5f, 0, 1), mat.Color);
        Assert.Same(cache.SharedTexture2D("Photo"), mat.MainTexture);

        var panel = cache.CreateObject("Panel", true, null)!;
        // Checks identity, not equality: the prefab's Image must hold the very sprite instance the
        // cache hands out.
        Assert.Same(sprite, panel.Transform.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite);
    }
}
