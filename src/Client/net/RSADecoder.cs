using Engine;

namespace Client.Library;

/// <summary>Holds the script key fetched from the server and deciphers bundle scripts and descriptors with it.</summary>
public class RSADecoder : SingletonBehaviour<RSADecoder>
{
    public static string privateKey = "";
    public static string decryptKey = "";

    /// <summary>The script key; null until the first successful fetch.</summary>
    public byte[]? xxKey;

    /// <summary>Wait between two attempts of the key request, real time.</summary>
    public const int RetryDelayMs = 100;

    /// <summary>Fetches the script key, asking again after 100 ms until it is held, then calls <paramref name="onFinished"/>.</summary>
    public void CheckRSAKey(ActionDelegate? onFinished) => _ = CheckRSAKeyAsync(onFinished);

    private async Task CheckRSAKeyAsync(ActionDelegate? onFinished)
    {
        bool ok = false;
        while (!ok)
        {
            bool finished = false;
            HttpBehaviour.instance.CheckRASKey(obj =>
            {
                finished = true;
                if (obj is GetRSAKeyResp resp)
                {
                    ResetXxKey(resp.privateKey!, resp.decryptKey!);
                    ok = true;
                }
            });
            await Frames.Until(() => finished);
            if (!ok) await Frames.Delay(RetryDelayMs, realTime: true);
        }
        onFinished?.Invoke();
    }

    /// <summary>Deciphers the Base64 <paramref name="decryptKey"/> with the XML private key (PKCS#1 v1.5) and keeps it.</summary>
    public void ResetXxKey(string privateKey, string decryptKey)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        ArgumentNullException.ThrowIfNull(decryptKey);
        xxKey = NetCrypto.RsaDecryptPkcs1(privateKey, NetCrypto.FromBase64(decryptKey));
    }

    /// <summary>The plain bytes; the input itself when empty; null when the length check fails.</summary>
    public byte[]? Decode(byte[] data)
    {
        if (data.Length == 0) return data;
        var key = xxKey ?? throw new InvalidOperationException("the script key is not held yet");
        return XXTEA.Decrypt(data, key);
    }

    public static byte[] Encode(byte[] data) => data;

    /// <summary>The bytes as lower-case hexadecimal text.</summary>
    public string GetMD5Str(byte[] bytHash) => NetCrypto.ToHexLower(bytHash);
}
