/*
 * Builds a complete WAV file in memory: a 44-byte header whose sizes come from the sample count,
 * then two bytes per sample.
 */
using System.Text;

namespace CropSlide.Tools.SoundForge;

internal static class Wav
{
    /// <summary>16-bit mono PCM; samples are clamped to the 16-bit range, never wrapped.</summary>
    public static byte[] Encode(Track track)
    {
        var n = track.Samples.Length;
        using var ms = new MemoryStream(44 + n * 2);
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // Counts every byte after this field: 100 samples give 236, in a file of 244 bytes.
            w.Write(36 + n * 2);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(Track.Rate);
            w.Write(Track.Rate * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(n * 2);
            // Full scale is 32767 both ways: 0.5 becomes 16384, and 1.5 is held at 32767.
            foreach (var s in track.Samples)
                w.Write((short)Math.Clamp(Math.Round(s * 32767), -32767, 32767));
        }
        return ms.ToArray();
    }
}
