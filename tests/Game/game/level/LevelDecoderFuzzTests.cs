/*
 * Feeds damaged level text through DataManager.LoadLevels and on into the verifier; a test fails
 * if anything throws or if a level that survives loading can't be built. One fact damages the
 * outer layers (Base64, ciphertext, length), the other damages the JSON and then encrypts it
 * properly, so the two reach different stages of the reader. Both end in Load, which replaces the
 * static DataManager.textLoader, so the statics are reset before and after each test. Fixed random
 * seeds make a failing input come back on the next run.
 */
using System.Text;
using CropSlide.Engine.Core;
using CropSlide.Game.Level;
using CropSlide.Runtime.Utils;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.Levels;

/// <summary>Random, truncated and mangled level files: the reader and the verifier never throw.</summary>
[Collection("World")]
public sealed class LevelDecoderFuzzTests : IDisposable
{
    private const string Key = DataManager.DefaultEncryptionKey;

    public LevelDecoderFuzzTests()
    {
        DataManager.ResetStatics();
        Util.Reset();
        Util.IsLog = true;
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        DataManager.ResetStatics();
        Util.Reset();
    }

    [Fact]
    public void Random_and_truncated_text_yields_null_or_a_usable_file()
    {
        var rng = new Random(11);
        var shipped = System.IO.File.ReadAllText(ShippedFile());
        var inputs = new List<string>();
        for (var n = 0; n < 200; n++)
        {
            var bytes = new byte[rng.Next(0, 300)];
            rng.NextBytes(bytes);
            inputs.Add(Convert.ToBase64String(bytes));                    // valid Base64, random ciphertext
            inputs.Add(Encoding.Latin1.GetString(bytes));                  // not Base64 at all
            // The slice may be empty, and it needs a shipped file of at least 1999 characters, or
            // the range itself throws.
            inputs.Add(shipped[..rng.Next(0, 2000)]);                      // truncated level file
            var flipped = shipped.ToCharArray();
            // Next(9) matches the nine characters of the literal. The new character can equal the
            // old one, so an intact file may be among the inputs.
            flipped[rng.Next(flipped.Length)] = "AZaz09+/="[rng.Next(9)];  // one character changed
            inputs.Add(new string(flipped));
        }
        foreach (var text in inputs) Load(text);
    }

    [Fact]
    public void Mangled_json_under_a_valid_cipher_never_throws()
    {
        var rng = new Random(5);
        // Encoding and decrypting again yields the JSON text just as Encode writes it, so the
        // edits start from a form the reader accepts.
        var json = DataManager.Decrypt(DataManager.Encode(File(
            new[] { Draw("S##", "#.#", "###"), Draw("S#") }, new[] { Draw("#S#") }), Key), Key);
        const string Noise = "{}[],:\"-0123456789e.nultrfas ";
        for (var n = 0; n < 600; n++)
        {
            var text = new StringBuilder(json);
            var edits = rng.Next(1, 6);
            // A removal can empty the text, and the next edit would then index into nothing, hence
            // the length check. Removal is capped at the end: at position 7 of 10, at most 3
            // characters go.
            for (var e = 0; e < edits && text.Length > 0; e++)
            {
                var at = rng.Next(text.Length);
                switch (rng.Next(3))
                {
                    case 0: text.Remove(at, Math.Min(rng.Next(1, 20), text.Length - at)); break;
                    case 1: text.Insert(at, Noise[rng.Next(Noise.Length)]); break;
                    default: text[at] = Noise[rng.Next(Noise.Length)]; break;
                }
            }
            if (rng.Next(4) == 0) text.Length = rng.Next(text.Length + 1);
            Load(LevelCipher.Encrypt(text.ToString(), Key));
        }
    }

    // The whole load path of the game plus the verifier; whatever survives loading must be buildable.
    private static void Load(string text)
    {
        DataManager.textLoader = _ => text;
        var data = DataManager.LoadLevels();
        // Null is a valid outcome for damaged text, so only a file that was accepted is checked
        // further.
        if (data == null) return;
        foreach (var map in data.data_map_normal.Concat(data.data_map_reward))
            Assert.Null(LevelCheck.BuildFault(map));
        LevelVerifier.VerifyAll(data, budget: 5_000);
    }
}
