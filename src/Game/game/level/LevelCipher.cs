using System.Security.Cryptography;
using System.Text;

namespace CropSlide.Game.Level;

/// <summary>
/// The level file's envelope: Base64 of AES-256-ECB with PKCS#7 padding over UTF-8 text, keyed by the
/// UTF-8 bytes of a key string. Pure functions; safe on any thread.
/// </summary>
public static class LevelCipher
{
    /// <summary>Encrypts <paramref name="plain"/> with <paramref name="key"/>; the same input always gives the same text.</summary>
    /// <exception cref="ArgumentException">The key is not 16, 24 or 32 bytes of UTF-8.</exception>
    public static string Encrypt(string plain, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        var cipher = aes.EncryptEcb(Encoding.UTF8.GetBytes(plain), PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// Decrypts Base64 <paramref name="text"/> with <paramref name="key"/> and returns the UTF-8 text; any
    /// failure (bad Base64, wrong length, bad padding, unusable key) gives the empty string.
    /// </summary>
    public static string Decrypt(string? text, string? key) => Decrypt(text, key, out _);

    /// <summary>As <see cref="Decrypt(string?, string?)"/>; <paramref name="fault"/> says in one line why the result is empty.</summary>
    public static string Decrypt(string? text, string? key, out string? fault)
    {
        fault = string.IsNullOrEmpty(text) ? "no text" : string.IsNullOrEmpty(key) ? "no key" : null;
        if (fault != null) return "";
        try
        {
            var cipher = Convert.FromBase64String(text!);
            if (cipher.Length == 0 || cipher.Length % 16 != 0)
            {
                fault = $"{cipher.Length} bytes are not whole 16-byte blocks";
                return "";
            }
            using var aes = Aes.Create();
            aes.Key = Encoding.UTF8.GetBytes(key!);
            var plain = aes.DecryptEcb(cipher, PaddingMode.PKCS7);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            fault = e is FormatException ? "not Base64" : e.GetType().Name + ": " + e.Message;
            return "";
        }
    }
}
