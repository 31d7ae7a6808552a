using System.Security.Cryptography;
using System.Text;

namespace CropSlide.Net.Encrypt;

/// <summary>AES-CBC with PKCS#7 padding over UTF-8 text, as Base64; keys and vectors are the UTF-8 bytes of their text.</summary>
public static class AESHelper
{
    /// <summary>Alphabet of generated vectors.</summary>
    public const string IvAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static string Encrypt(string str, string iv) => Encrypt(str, NetSettings.KERLO_AES_KEY, iv);

    public static string Decrypt(string str, string iv) => Decrypt(str, NetSettings.KERLO_AES_KEY, iv);

    /// <summary>Base64 of the ciphertext. Throws <see cref="CryptographicException"/> for a key or vector of the wrong size.</summary>
    public static string Encrypt(string str, string key, string iv)
    {
        using var aes = Create(key);
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(str), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7));
    }

    /// <summary>The text of Base64 ciphertext. Throws <see cref="FormatException"/> or <see cref="CryptographicException"/> on bad input.</summary>
    public static string Decrypt(string str, string key, string iv)
    {
        using var aes = Create(key);
        var plain = aes.DecryptCbc(Convert.FromBase64String(str), Encoding.UTF8.GetBytes(iv), PaddingMode.PKCS7);
        return new UTF8Encoding(false, true).GetString(plain);
    }

    /// <summary>
    /// <paramref name="keyLength"/> characters of <see cref="IvAlphabet"/>, each drawn uniformly from a cryptographic
    /// generator: a guessable vector would let equal payloads be recognised.
    /// </summary>
    public static string GenerateIV(int keyLength) => RandomNumberGenerator.GetString(IvAlphabet, keyLength);

    private static Aes Create(string key)
    {
        var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(key);
        }
        catch (CryptographicException)
        {
            aes.Dispose();
            throw;
        }
        return aes;
    }
}
