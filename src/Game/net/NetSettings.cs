namespace CropSlide.Net;

/// <summary>
/// The deployment values of the HTTP API and the picture cache. The four keys are shared with the server; only the
/// server's public key is here, its private key never is. Tests and tools point these at their own server.
/// </summary>
public static class NetSettings
{
    public const string DefaultAesKey = "Kr7pW2mQx9Lb4TzA";
    public const string DefaultAesInitVector = "Hv3nD8sYq1Fc6GuE";
    public const string DefaultSignKey = "Sg5kM0wRb7Xj2Np";

    /// <summary>Public half of the deployment's 512-bit key pair (exponent 65537).</summary>
    public const string DefaultPublicKeyRsaXml =
        "<RSAKeyValue><Modulus>5ohQzFQNjVAwOkCjLrd5XufdR5+cln7AazueLNsrr+NgOwWikuKMGyXjGzeUw21TBrLmVO4uOGakgCD0heMbVw==</Modulus>" +
        "<Exponent>AQAB</Exponent></RSAKeyValue>";

    public const long DefaultCacheMaxBytes = 50L * 1024 * 1024;
    public const long DefaultDownloadMaxBytes = 4L * 1024 * 1024;
    public const int DefaultMaxPictureSide = 2048;

    /// <summary>Far above any answer the API's format carries; a larger one is refused.</summary>
    public const long DefaultAnswerMaxBytes = 1024 * 1024;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>AES-128 key (16 ASCII characters) of requests and answers.</summary>
    public static string KERLO_AES_KEY { get; set; } = DefaultAesKey;

    /// <summary>The fixed vector (16 ASCII characters) answers are encrypted with.</summary>
    public static string KERLO_AES_INITVECTOR { get; set; } = DefaultAesInitVector;

    /// <summary>Signing secret (15 ASCII characters).</summary>
    public static string SIGN_KEY { get; set; } = DefaultSignKey;

    /// <summary>The server's RSA public key in the XML key-value form; encrypts each request's vector.</summary>
    public static string PUBLIC_KEY_RSA_XML { get; set; } = DefaultPublicKeyRsaXml;

    /// <summary>
    /// Scheme, host and port of the API ("http://127.0.0.1:5080") in place of "https://" and the native side's host;
    /// null uses the native side's. Set by the app's "--api-host" option and by tests.
    /// </summary>
    public static string? apiHost { get; set; }

    /// <summary>How long a request or a picture download may take before it fails.</summary>
    public static TimeSpan timeout { get; set; } = DefaultTimeout;

    /// <summary>Total bytes the picture cache folder may hold; the least recently used files go first.</summary>
    public static long cacheMaxBytes { get; set; } = DefaultCacheMaxBytes;

    /// <summary>Bytes one picture download may have; a larger one is refused.</summary>
    public static long downloadMaxBytes { get; set; } = DefaultDownloadMaxBytes;

    /// <summary>Bytes an API answer may have; a larger one is refused while it arrives.</summary>
    public static long answerMaxBytes { get; set; } = DefaultAnswerMaxBytes;

    /// <summary>Largest width and height of a downloaded picture; a larger one is refused.</summary>
    public static int maxPictureWidth { get; set; } = DefaultMaxPictureSide;

    public static int maxPictureHeight { get; set; } = DefaultMaxPictureSide;

    /// <summary>Every value back to its default (tests).</summary>
    public static void Reset()
    {
        KERLO_AES_KEY = DefaultAesKey;
        KERLO_AES_INITVECTOR = DefaultAesInitVector;
        SIGN_KEY = DefaultSignKey;
        PUBLIC_KEY_RSA_XML = DefaultPublicKeyRsaXml;
        apiHost = null;
        timeout = DefaultTimeout;
        cacheMaxBytes = DefaultCacheMaxBytes;
        downloadMaxBytes = DefaultDownloadMaxBytes;
        answerMaxBytes = DefaultAnswerMaxBytes;
        maxPictureWidth = maxPictureHeight = DefaultMaxPictureSide;
    }
}
