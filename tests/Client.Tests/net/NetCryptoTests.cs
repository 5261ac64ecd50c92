/*
 * Checks the NetCrypto helpers for MD5, RSA and base64 against known digests, round trips and
 * inputs they must reject. The RSA test makes a new key pair on each run, so it rests on no stored
 * key.
 */
using System.Security.Cryptography;
using Client.Library;

namespace Client.Tests.net;

public class NetCryptoTests
{
    [Fact]
    public void Md5_is_the_published_digest_in_lower_case_hex()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", NetCrypto.ToHexLower(NetCrypto.Md5("abc")));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", NetCrypto.ToHexLower(NetCrypto.Md5(Array.Empty<byte>())));
    }

    [Fact]
    public void Rsa_deciphers_pkcs1_with_an_xml_private_key()
    {
        using var rsa = RSA.Create(1024);
        var xml = rsa.ToXmlString(true);
        Assert.Contains("<RSAKeyValue><Modulus>", xml);
        var secret = RandomNumberGenerator.GetBytes(16);
        // The public half, exported with false, is enough to encrypt; decryption needs the XML
        // exported with true, which includes the private values.
        var cipher = NetCrypto.RsaEncryptPkcs1(rsa.ToXmlString(false), secret);
        Assert.Equal(secret, NetCrypto.RsaDecryptPkcs1(xml, cipher));
        // Not OAEP: a block padded the other way does not decipher.
        var oaep = rsa.Encrypt(secret, RSAEncryptionPadding.OaepSHA1);
        Assert.ThrowsAny<CryptographicException>(() => NetCrypto.RsaDecryptPkcs1(xml, oaep));
    }

    [Fact]
    public void Base64_round_trips_and_rejects_other_text()
    {
        var bytes = new byte[] { 0, 1, 254, 255 };
        Assert.Equal("AAH+/w==", NetCrypto.ToBase64(bytes));
        Assert.Equal(bytes, NetCrypto.FromBase64("AAH+/w=="));
        // The two decoders differ on bad text: the Try form gives null, the plain one throws
        // FormatException.
        Assert.Null(NetCrypto.TryFromBase64("not base64!"));
        Assert.Throws<FormatException>(() => NetCrypto.FromBase64("%%"));
    }
}
