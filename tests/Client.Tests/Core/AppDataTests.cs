using Client.Library;
using Client.Tests.Support;

namespace Client.Tests.Core;

public class AppDataTests
{
    [Fact]
    public void UpdateValue_broadcasts_message_21_once_with_all_items_and_never_for_none()
    {
        using var host = new ClientHost();
        MsgCenter.instance.Init();
        var got = new List<object?>();
        MsgCenter.Subscribe(SysMsgDef.Notify_UpdateCacheValue, got.Add);

        var a = new DataItem { key = "a", opType = 1 };
        var b = new DataItem { key = "b", version = 2 };
        AppData.instance.updateValue(new List<DataItem> { a, b });
        AppData.instance.updateValue(new List<DataItem>());
        AppData.instance.updateValue(null);

        var payload = Assert.IsType<DataItem[]>(Assert.Single(got));
        Assert.Equal(new[] { a, b }, payload);
    }

    [Fact]
    public void Clear_resets_the_session()
    {
        using var host = new ClientHost();
        var d = AppData.instance;
        Assert.Equal((0L, 0L, false), (d.Version, d.SysTblVersion, d.IsLogined));
        d.Version = 5; d.SysTblVersion = 6; d.IsLogined = true;
        d.Clear();
        Assert.Equal((0L, 0L, false), (d.Version, d.SysTblVersion, d.IsLogined));
    }

    [Fact]
    public void DataItem_writes_zero_numbers_and_omits_unset_texts()
    {
        var ms = new MemoryStream();
        ProtoBuf.Serializer.Serialize(ms, new DataItem());
        Assert.Equal(new byte[] { 0x18, 0x00, 0x20, 0x00 }, ms.ToArray());

        ms = new MemoryStream();
        ProtoBuf.Serializer.Serialize(ms, new DataItem { key = "k", data = new byte[] { 7 }, opType = 1, version = 300 });
        ms.Position = 0;
        var back = ProtoBuf.Serializer.Deserialize<DataItem>(ms);
        Assert.Equal(("k", 7, 1, 300L), (back.key, back.data![0], back.opType, back.version));
    }
}
