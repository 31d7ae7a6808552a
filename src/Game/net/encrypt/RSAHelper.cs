using System.Security.Cryptography;
using System.Text;

namespace CropSlide.Net.Encrypt;

public static class RSAHelper
{
    private static string? s_keyXml;
    private static RSA? s_key;

    /// <summary>
    /// Base64 of the UTF-8 bytes of <paramref name="str"/> encrypted with an XML public key, PKCS#1 v1.5 padding.
    /// Main thread: the parsed key is kept for the next call.
    /// </summary>
    public static string Encrypt(string str, string publicKeyXml)
    {
        // Reading the XML key costs more than the encryption itself; the key rarely changes.
        if (s_key == null || s_keyXml != publicKeyXml)
        {
            var rsa = RSA.Create();
            try
            {
                rsa.FromXmlString(publicKeyXml);
            }
            catch
            {
                rsa.Dispose();
                throw;
            }
            s_key?.Dispose();
            s_key = rsa;
            s_keyXml = publicKeyXml;
        }
        return Convert.ToBase64String(s_key.Encrypt(Encoding.UTF8.GetBytes(str), RSAEncryptionPadding.Pkcs1));
    }
}
