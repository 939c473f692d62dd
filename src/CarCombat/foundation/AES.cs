using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The save file's cipher: AES-128-CBC with a PBKDF2-HMAC-SHA1 key (1,000 iterations) derived from a
/// run-time password. Encryption pads with zeros; decryption keeps every block, padding included.
/// The salt and IV are fixed per install so stored files stay readable; never log the password or key.
/// </summary>
public static class AES
{
    public const string DefaultSaltKey = "Qm3v#R7tWp2X;n9J";
    public const string DefaultVIKey = "Hf8L%z1Kc6T!bY0w";

    const int Iterations = 1000;
    const int BlockBytes = 16;

    public static int KeyLength;

    static string _saltKey = DefaultSaltKey;
    static string _viKey = DefaultVIKey;

    static AES() => KeyLength = 128;

    /// <summary>Key-derivation salt text; its UTF-8 bytes must be at least 8 long.</summary>
    public static string SaltKey
    {
        get => _saltKey;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Encoding.UTF8.GetByteCount(value) < 8) throw new ArgumentException("The salt needs at least 8 bytes.", nameof(value));
            _saltKey = value;
        }
    }

    /// <summary>Initialisation-vector text; its UTF-8 bytes must be exactly one block (16).</summary>
    public static string VIKey
    {
        get => _viKey;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Encoding.UTF8.GetByteCount(value) != BlockBytes) throw new ArgumentException("The IV needs exactly 16 bytes.", nameof(value));
            _viKey = value;
        }
    }

    /// <summary>Encrypts <paramref name="src"/> from its position into <paramref name="dst"/>, then closes dst.</summary>
    /// <returns>The plaintext bytes read.</returns>
    public static int Encrypt(Stream src, Stream dst, string password)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dst);
        using var aes = CreateCipher(password, PaddingMode.Zeros);
        using var crypto = new CryptoStream(dst, aes.CreateEncryptor(), CryptoStreamMode.Write);
        long count = Extensions.CopyToEx(src, crypto);
        crypto.FlushFinalBlock();
        return checked((int)count);
    }

    /// <summary>Decrypts <paramref name="src"/> from its position into <paramref name="dst"/>, then closes src.</summary>
    /// <returns>The bytes written, trailing zero padding included.</returns>
    public static int Decrypt(Stream src, Stream dst, string password)
    {
        ArgumentNullException.ThrowIfNull(src);
        ArgumentNullException.ThrowIfNull(dst);
        using var aes = CreateCipher(password, PaddingMode.None);
        using var crypto = new CryptoStream(src, aes.CreateDecryptor(), CryptoStreamMode.Read);
        return checked((int)Extensions.CopyToEx(crypto, dst));
    }

    public static string Encrypt(byte[] value, string password)
    {
        ArgumentNullException.ThrowIfNull(value);
        var cipher = new MemoryStream();
        Encrypt(new MemoryStream(value, writable: false), cipher, password);
        return Convert.ToBase64String(cipher.ToArray());
    }

    public static string Encrypt(string value, string password)
    {
        ArgumentNullException.ThrowIfNull(value);
        return Encrypt(Encoding.UTF8.GetBytes(value), password);
    }

    /// <summary>Decrypts Base64 ciphertext to UTF-8 text without its trailing zero characters.</summary>
    public static string Decrypt(string value, string password)
    {
        ArgumentNullException.ThrowIfNull(value);
        var plain = new MemoryStream();
        Decrypt(new MemoryStream(Convert.FromBase64String(value), writable: false), plain, password);
        return Encoding.UTF8.GetString(plain.ToArray()).TrimEnd('\0');
    }

    static Aes CreateCipher(string password, PaddingMode padding)
    {
        ArgumentNullException.ThrowIfNull(password);
        var aes = Aes.Create();
        aes.KeySize = KeyLength;
        aes.Mode = CipherMode.CBC;
        aes.Padding = padding;
        aes.Key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(_saltKey),
            Iterations, HashAlgorithmName.SHA1, KeyLength / 8);
        aes.IV = Encoding.UTF8.GetBytes(_viKey);
        return aes;
    }
}
