using System.Security.Cryptography;
using System.Text;

namespace CropSlide.Net.Encrypt;

public static class RSAHelper
{
    /// <summary>Base64 of the UTF-8 bytes of <paramref name="str"/> encrypted with an XML public key, PKCS#1 v1.5 padding.</summary>
    public static string Encrypt(string str, string publicKeyXml)
    {
        using var rsa = RSA.Create();
        rsa.FromXmlString(publicKeyXml);
        return Convert.ToBase64String(rsa.Encrypt(Encoding.UTF8.GetBytes(str), RSAEncryptionPadding.Pkcs1));
    }
}
