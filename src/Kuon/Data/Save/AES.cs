using System.Security.Cryptography;
using System.Text;
using Kuon.Engine.Platform;
using Kuon.Engine.UI;

namespace Kuon.Data.Save;

/// <summary>
/// The save-file cipher: AES-128-CBC with ISO 10126 padding; key and IV are the first and second 16 bytes of one
/// PBKDF2-HMAC-SHA1 derivation (1000 iterations) over the password and the salt. The format is shared with other
/// installations of the app, so none of this may change.
/// </summary>
public static class AES
{
    public const int BlockSize = 128;
    public const int KeySize = 128;
    public const CipherMode Mode = CipherMode.CBC;
    public const PaddingMode Padding = PaddingMode.ISO10126;
    public const int IterationCount = 1000;

    /// <summary>Enciphers with the configured salt and password.</summary>
    public static byte[] Encrypt(byte[] bytes) => Encrypt(SaveCipherSettings.Salt, SaveCipherSettings.Password, bytes);

    /// <summary>Enciphers the first <paramref name="count"/> bytes with the configured salt and password.</summary>
    public static byte[] Encrypt(byte[] bytes, int count)
    {
        using var aes = CreateCipher(SaveCipherSettings.Salt, SaveCipherSettings.Password);
        using var t = aes.CreateEncryptor();
        return t.TransformFinalBlock(bytes, 0, count);
    }

    /// <summary>Deciphers with the configured salt and password; throws <see cref="CryptographicException"/> on bad data.</summary>
    public static byte[] Decrypt(byte[] bytes) => Decrypt(SaveCipherSettings.Salt, SaveCipherSettings.Password, bytes);

    public static byte[] Encrypt(string id, string password, byte[] bytes)
    {
        using var aes = CreateCipher(id, password);
        using var t = aes.CreateEncryptor();
        return t.TransformFinalBlock(bytes, 0, bytes.Length);
    }

    public static byte[] Decrypt(string id, string password, byte[] bytes)
    {
        using var aes = CreateCipher(id, password);
        using var t = aes.CreateDecryptor();
        return t.TransformFinalBlock(bytes, 0, bytes.Length);
    }

    /// <summary>Derives key and IV from the salt string (<paramref name="id"/>) and the password.</summary>
    public static void CreateKey(string id, string password, out byte[] key, out byte[] iv)
    {
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), SaltBytes(id), IterationCount,
            HashAlgorithmName.SHA1, KeySize / 8 + BlockSize / 8);
        key = derived[..(KeySize / 8)];
        iv = derived[(KeySize / 8)..];
    }

    /// <summary>The salt string doubled until it has at least 8 characters, as ASCII bytes.</summary>
    internal static byte[] SaltBytes(string id)
    {
        if (string.IsNullOrEmpty(id)) throw new ArgumentException("The salt must not be empty", nameof(id));
        var s = id;
        while (s.Length < 8) s += s;
        return Encoding.ASCII.GetBytes(s);
    }

    private static Aes CreateCipher(string id, string password)
    {
        var aes = Aes.Create();
        aes.BlockSize = BlockSize;
        aes.KeySize = KeySize;
        aes.Mode = Mode;
        aes.Padding = Padding;
        CreateKey(id, password, out var key, out var iv);
        aes.Key = key;
        aes.IV = iv;
        return aes;
    }
}
