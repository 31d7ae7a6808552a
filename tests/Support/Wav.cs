using System.Text;

namespace CropSlide.Tests.Support;

/// <summary>Writes small PCM WAV files for audio fixtures.</summary>
public static class Wav
{
    /// <summary>A 16-bit mono WAV of <paramref name="seconds"/>: a quiet sine when <paramref name="tone"/>, else silence.</summary>
    public static byte[] Mono16(double seconds, int rate = 22050, bool tone = true)
    {
        var frames = (int)Math.Round(seconds * rate);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + frames * 2);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(rate);
            w.Write(rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(frames * 2);
            for (var i = 0; i < frames; i++) w.Write(tone ? (short)(Math.Sin(i * 0.1) * 8000) : (short)0);
        }
        return ms.ToArray();
    }
}
