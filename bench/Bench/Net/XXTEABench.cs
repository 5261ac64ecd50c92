/*
 * Measures XXTEA on a 1 MiB buffer, with a clone of that buffer as the baseline, and on one small
 * serialized request. Setup prepares the plain bytes, their enciphered form and the serialized
 * record, so that Decipher and Envelope time no preparation.
 */
using BenchmarkDotNet.Attributes;
using Client.Library;

namespace Bench.Net;

/// <summary>XXTEA over 1 MiB beside a plain copy of the same buffer, and one request envelope round trip.</summary>
[MemoryDiagnoser]
public class XXTEABench
{
    private readonly byte[] _key = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
    private byte[] _plain = Array.Empty<byte>();
    private byte[] _cipher = Array.Empty<byte>();
    private byte[] _record = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        _plain = new byte[1 << 20];
        // The fixed seed gives the same bytes in each run, which keeps results comparable.
        new Random(1).NextBytes(_plain);
        _cipher = XXTEA.Encrypt(_plain, _key);
        _record = ProtoBytes.Serialize(new ConnectReq
        {
            uniqueIdentifier = "device", randomBytes = new byte[16], encodeBytes = new byte[40], zoneTag = "z", channel = "c",
        });
    }

    [Benchmark(Baseline = true, Description = "copy 1 MiB")]
    public byte[] Copy() => (byte[])_plain.Clone();

    [Benchmark(Description = "encipher 1 MiB")]
    public byte[] Encipher() => XXTEA.Encrypt(_plain, _key);

    [Benchmark(Description = "decipher 1 MiB")]
    public byte[]? Decipher() => XXTEA.Decrypt(_cipher, _key);

    [Benchmark(Description = "request envelope round trip")]
    public ConnectReq Envelope()
    {
        // One zero byte is put before the record, and plain[1..] cuts it off again, so Deserialize
        // sees exactly the serialized bytes.
        var body = XXTEA.Encrypt([0, .. _record], _key);
        var plain = XXTEA.Decrypt(body, _key)!;
        return ProtoBytes.Deserialize<ConnectReq>(plain[1..]);
    }
}
