/*
 * Checks XXTEA.Encrypt and Decrypt against fixed vectors and for their handling of lengths, keys
 * and damaged input. Encrypt fills the data up to whole 4-byte words and adds a word with the
 * length, which Decrypt uses to cut the filling off again and to detect a wrong result.
 */
using Client.Library;

namespace Client.Tests.net;

public class XXTEATests
{
    // Vectors from an independent implementation of the published Corrected Block TEA.
    [Theory]
    [InlineData("61", "6b6579", "e69694bb94302413")]
    [InlineData("68656c6c6f20776f726c64", "303132333435363738396162636465664558545241", "85412a951b720b6e74798bc055b4d6b0")]
    [InlineData("000102030405060708090a0b0c0d0e0f10", "000102030405060708090a0b0c0d0e0f", "84a2c6973fea17dd925b4ba2a8301481bdbf1f07489ea590")]
    public void Enciphers_like_the_published_cipher_and_back(string plainHex, string keyHex, string cipherHex)
    {
        // The vectors have keys of 3, 21 and 16 bytes, so filling up, cutting and an exact fit are
        // all covered.
        var plain = Convert.FromHexString(plainHex);
        var key = Convert.FromHexString(keyHex);
        var cipher = XXTEA.Encrypt(plain, key);
        Assert.Equal(cipherHex, Convert.ToHexStringLower(cipher));
        Assert.Equal(plain, XXTEA.Decrypt(cipher, key));
    }

    [Theory]
    [InlineData(1, 8)]
    [InlineData(4, 8)]
    [InlineData(5, 12)]
    [InlineData(1000, 1004)]
    public void Appends_one_length_word(int n, int expected)
    {
        var data = new byte[n];
        Random.Shared.NextBytes(data);
        var key = new byte[16];
        var cipher = XXTEA.Encrypt(data, key);
        // The size is n rounded up to a multiple of 4, plus 4: 5 bytes become 8 + 4 = 12.
        Assert.Equal(expected, cipher.Length);
        Assert.Equal(data, XXTEA.Decrypt(cipher, key));
    }

    [Fact]
    public void Empty_input_is_returned_unchanged()
    {
        var empty = Array.Empty<byte>();
        // Same demands the very instance, so empty input gets no length word.
        Assert.Same(empty, XXTEA.Encrypt(empty, new byte[16]));
        Assert.Same(empty, XXTEA.Decrypt(empty, new byte[16]));
    }

    [Fact]
    public void Short_keys_are_zero_padded_and_long_ones_cut()
    {
        var data = "payload"u8.ToArray();
        var padded = new byte[16];
        padded[0] = 7;
        Assert.Equal(XXTEA.Encrypt(data, padded), XXTEA.Encrypt(data, new byte[] { 7 }));
        var longKey = new byte[20];
        longKey[0] = 7;
        // Byte 19 lies beyond the 16 bytes used and must not change the result.
        longKey[19] = 9;
        Assert.Equal(XXTEA.Encrypt(data, padded), XXTEA.Encrypt(data, longKey));
    }

    [Fact]
    public void A_length_word_outside_the_block_fails()
    {
        var key = new byte[16];
        // 9 bytes fill three words, and the length word makes 16 bytes in all.
        var cipher = XXTEA.Encrypt(new byte[9], key);
        // Deciphering under another key yields a random length word.
        var otherKey = new byte[16];
        // Data and keys are fixed, so this outcome is the same on each run.
        otherKey[3] = 1;
        Assert.Null(XXTEA.Decrypt(cipher, otherKey));
        // A cut block loses its length word.
        Assert.Null(XXTEA.Decrypt(cipher[..8], key));
    }
}
