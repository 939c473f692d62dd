/*
 * Checks AES encryption of streams, byte arrays and text against a fixed vector, and the padding,
 * failure and settings rules around it. The local Encrypt and Decrypt helpers wrap the stream
 * forms and also assert which streams get closed. Salt and IV are static settings shared by the
 * whole process, so the class joins a collection whose tests do not run in parallel with each
 * other.
 */
using System.Security.Cryptography;
using System.Text;

namespace CarCombat.Tests.Foundation;

[Collection(GlobalStateCollection.Name)]
public class AesTests
{
    const string Password = "device-password";
    static readonly byte[] Record = Encoding.ASCII.GetBytes("The save record goes here!");
    // Independently computed: PBKDF2-HMAC-SHA1(password, default salt, 1000) as the key, default IV, CBC, zero padding.
    static readonly byte[] RecordCipher = Convert.FromHexString("1b458c024bd14a7568dd1bc638e49684d145fe60e7fef229e0b6cc2e00a6de88");

    /// <summary>
    /// The return value counts plain bytes, not cipher bytes. The destination is closed afterwards,
    /// but ToArray still works on a closed MemoryStream.
    /// </summary>
    static byte[] Encrypt(byte[] plain, string password = Password)
    {
        var dst = new MemoryStream();
        Assert.Equal(plain.Length, AES.Encrypt(new MemoryStream(plain), dst, password));
        Assert.False(dst.CanWrite);
        return dst.ToArray();
    }

    /// <summary>
    /// Here the source is closed and the destination stays open, since Length would throw
    /// otherwise. The returned count includes the padding.
    /// </summary>
    static byte[] Decrypt(byte[] cipher, string password = Password)
    {
        var src = new MemoryStream(cipher);
        var dst = new MemoryStream();
        int n = AES.Decrypt(src, dst, password);
        Assert.False(src.CanRead);
        Assert.Equal(n, (int)dst.Length);
        return dst.ToArray();
    }

    [Fact]
    public void Known_vector_in_both_directions()
    {
        Assert.Equal("Qm3v#R7tWp2X;n9J", AES.SaltKey);
        Assert.Equal("Hf8L%z1Kc6T!bY0w", AES.VIKey);
        Assert.Equal(128, AES.KeyLength);
        Assert.Equal(RecordCipher, Encrypt(Record));
        // The record has 26 bytes, so six zeros fill it to 32, and decryption leaves them in
        // place.
        Assert.Equal([.. Record, 0, 0, 0, 0, 0, 0], Decrypt(RecordCipher));
    }

    [Theory]
    [InlineData(100, 112)]
    [InlineData(32, 32)]
    [InlineData(1, 16)]
    [InlineData(0, 0)]
    [InlineData(20_000, 20_000)]
    public void Zero_padding_fills_only_a_partial_last_block(int plainLength, int cipherLength)
    {
        var plain = new byte[plainLength];
        new Random(plainLength).NextBytes(plain);
        // Lengths round up to a multiple of 16: 100 gives 112, while 32 and 0 gain nothing.
        // Callers of the byte form must know the plain length themselves.
        var cipher = Encrypt(plain);
        Assert.Equal(cipherLength, cipher.Length);
        var decrypted = Decrypt(cipher);
        Assert.Equal(cipherLength, decrypted.Length);
        Assert.Equal(plain, decrypted[..plainLength]);
        Assert.All(decrypted[plainLength..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void Wrong_password_gives_other_bytes_without_error()
    {
        var plain = new byte[100];
        new Random(1).NextBytes(plain);
        // Zero padding carries nothing to verify, so a wrong key cannot be noticed at this level.
        var decrypted = Decrypt(Encrypt(plain), "another-device");
        Assert.Equal(112, decrypted.Length);
        Assert.NotEqual(plain, decrypted[..100]);
    }

    [Fact]
    public void Truncated_ciphertext_fails_with_a_cryptographic_error()
    {
        var cipher = Encrypt(new byte[100]);
        // 40 bytes are two and a half blocks.
        Assert.ThrowsAny<CryptographicException>(() => Decrypt(cipher[..40]));
    }

    [Fact]
    public void Text_forms_round_trip_through_base64()
    {
        string cipher = AES.Encrypt("coins=166", Password);
        Assert.Equal(16, Convert.FromBase64String(cipher).Length);
        // Unlike the stream form, the text form returns without the seven padding zeros.
        Assert.Equal("coins=166", AES.Decrypt(cipher, Password));
        Assert.Equal(Convert.ToBase64String(RecordCipher), AES.Encrypt(Record, Password));
    }

    [Fact]
    public void Salt_and_iv_are_settings_checked_for_size()
    {
        try
        {
            AES.SaltKey = "another salt text";
            Assert.NotEqual(RecordCipher, Encrypt(Record));
            Assert.Throws<ArgumentException>(() => AES.VIKey = "short");
            Assert.Throws<ArgumentException>(() => AES.SaltKey = "tiny");
        }
        finally
        {
            // Restored even when an assertion fails, because later tests depend on the default
            // salt and IV.
            AES.SaltKey = AES.DefaultSaltKey;
            AES.VIKey = AES.DefaultVIKey;
        }
        Assert.Equal(RecordCipher, Encrypt(Record));
    }
}
