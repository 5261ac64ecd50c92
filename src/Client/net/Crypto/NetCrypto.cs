using System.Security.Cryptography;
using System.Text;

namespace Client.Library;

/// <summary>Digest, RSA and Base64 helpers of the HTTP session and the script key.</summary>
public static class NetCrypto
{
    /// <summary>The MD5 digest (16 bytes) of <paramref name="data"/>.</summary>
    public static byte[] Md5(byte[] data) => MD5.HashData(data);

    /// <summary>The MD5 digest of the text's UTF-8 bytes.</summary>
    public static byte[] Md5(string text) => MD5.HashData(Encoding.UTF8.GetBytes(text));

    /// <summary>The bytes as lower-case hexadecimal text, two digits per byte.</summary>
    public static string ToHexLower(byte[] bytes) => Convert.ToHexStringLower(bytes);

    /// <summary>Deciphers <paramref name="cipher"/> with the private key in XML form, PKCS#1 v1.5 padding.</summary>
    public static byte[] RsaDecryptPkcs1(string xmlPrivateKey, byte[] cipher)
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(xmlPrivateKey);
        return rsa.Decrypt(cipher, RSAEncryptionPadding.Pkcs1);
    }

    /// <summary>Enciphers <paramref name="plain"/> with the public part of the XML key, PKCS#1 v1.5 padding.</summary>
    public static byte[] RsaEncryptPkcs1(string xmlKey, byte[] plain)
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(xmlKey);
        return rsa.Encrypt(plain, RSAEncryptionPadding.Pkcs1);
    }

    /// <summary>The standard Base64 text of the bytes.</summary>
    public static string ToBase64(byte[] bytes) => Convert.ToBase64String(bytes);

    /// <summary>The bytes of standard Base64 text; a <see cref="FormatException"/> for text that is not Base64.</summary>
    public static byte[] FromBase64(string text) => Convert.FromBase64String(text);

    /// <summary>The bytes of standard Base64 text, or null when the text is not Base64.</summary>
    public static byte[]? TryFromBase64(string? text)
    {
        if (text is null) return null;
        try { return Convert.FromBase64String(text); }
        catch (FormatException) { return null; }
    }
}
