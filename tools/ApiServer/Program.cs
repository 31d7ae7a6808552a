using System.Globalization;
using System.Security.Cryptography;

namespace CropSlide.Tools.ApiServer;

/// <summary>
/// Runs the local API server until Ctrl+C. Usage: ApiServer [--port N] [--key FILE]. The key file holds the
/// server's private key (XML); it is made on first use. Point the game at it with
/// "--api-host http://127.0.0.1:N --api-key PUBLIC.xml" (the public half is written next to the key file).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var port = 5080;
        string? keyFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536:
                    port = p;
                    i++;
                    break;
                case "--key" when i + 1 < args.Length:
                    keyFile = args[++i];
                    break;
                default:
                    Console.Error.WriteLine("usage: ApiServer [--port N] [--key FILE]");
                    return 2;
            }
        }

        var rsa = RSA.Create(512);
        if (keyFile != null)
        {
            if (File.Exists(keyFile))
            {
                rsa.FromXmlString(File.ReadAllText(keyFile));
            }
            else
            {
                File.WriteAllText(keyFile, rsa.ToXmlString(true));
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(keyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }
            File.WriteAllText(Path.ChangeExtension(keyFile, ".public.xml"), rsa.ToXmlString(false));
        }

        using var server = new ApiServer(rsa, port);
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        Console.WriteLine("listening on " + server.baseUrl);
        Console.WriteLine("public key: " + server.publicKeyXml);
        stop.Wait();
        return 0;
    }
}
