/*
 * Checks how AudioClip.Load treats good, missing and broken sound files, using a fresh AudioRig in
 * each test. Files are either written whole by the rig or put together from Fmt, Chunk and Riff,
 * which produce well-formed pieces that a test then leaves out or damages. The outcome is read
 * from the returned clip, the rig's collected log lines and the recording device. The rig resets
 * process-wide engine state, which is why the class belongs to the World collection.
 */
using System.Text;
using CropSlide.Engine.Audio;

namespace CropSlide.Tests.Audio;

[Collection("World")]
public sealed class AudioClipTests
{
    [Fact]
    public void A_wav_loads_by_path_without_extension_with_its_length_and_name()
    {
        using var rig = new AudioRig();
        rig.AddWav("Audio/002_get_coin", 0.5);

        var clip = AudioClip.Load("Audio/002_get_coin");

        Assert.NotNull(clip);
        Assert.Equal("002_get_coin", clip.name);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(1, clip.channels);
        // 0.5 s at 22050 Hz is exactly 11025 frames, so rounding in AddWav adds no error here.
        Assert.Equal(0.5f, clip.length, 3);
        // A second load must give the same object, not an equal copy.
        Assert.Same(clip, AudioClip.Load("Audio/002_get_coin"));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_missing_clip_is_null_with_an_error_naming_it()
    {
        using var rig = new AudioRig();
        rig.Log.ExpectError("audio clip 'Audio/no_such_sound' not found");

        Assert.Null(AudioClip.Load("Audio/no_such_sound"));

        Assert.Contains(rig.Errors, e => e.Contains("Audio/no_such_sound", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row breaks one thing: no RIFF header, no data chunk, no fmt chunk, format 2 instead of
    /// plain PCM, 12-bit samples, text under an .ogg name, and no bytes at all.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "text.wav", Encoding.ASCII.GetBytes("this is not a sound") },
        { "nodata.wav", Riff(Fmt(1, 1, 22050, 16)) },
        { "nofmt.wav", Riff(Chunk("data", new byte[8])) },
        { "adpcm.wav", Riff([.. Fmt(2, 1, 22050, 4), .. Chunk("data", new byte[8])]) },
        { "stereo12.wav", Riff([.. Fmt(1, 2, 22050, 12), .. Chunk("data", new byte[8])]) },
        { "fake.ogg", Encoding.ASCII.GetBytes("RIFF----WAVE") },
        { "empty.wav", [] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_file_is_skipped_with_one_warning_naming_the_file(string fileName, byte[] bytes)
    {
        using var rig = new AudioRig();
        rig.AddFile("Audio/" + fileName, bytes);
        var path = "Audio/" + Path.GetFileNameWithoutExtension(fileName);

        Assert.Null(AudioClip.Load(path));
        // The repeat is deliberate: Assert.Single below fails if a second load of the same bad
        // file warns again.
        Assert.Null(AudioClip.Load(path));

        var warning = Assert.Single(rig.Warnings);
        // The load was asked for without an extension, yet the warning must carry the full file
        // name.
        Assert.Contains(fileName, warning, StringComparison.Ordinal);
        Assert.Empty(rig.Errors);
    }

    /// <summary>A WAV whose chunk claims more than the file holds: the decoder behind the device allocates the claim.</summary>
    public static TheoryData<string, uint, string> Overclaimed => new()
    {
        { "data", 1_000_000, "chunk 'data' claims 1000000 bytes" },
        { "data", 0x7FFFFFF0, "chunk 'data' claims 2147483632 bytes" },
        { "LIST", 100_000_000, "chunk 'LIST' claims 100000000 bytes" },
        { "fmt ", 0xFFFFFFFF, "chunk 'fmt ' claims 4294967295 bytes" },
    };

    [Theory]
    [MemberData(nameof(Overclaimed))]
    public void A_chunk_that_claims_more_than_the_file_holds_is_never_played(string tag, uint claim, string reason)
    {
        using var rig = new AudioRig();
        var list = Chunk("LIST", new byte[12]);
        // Before the damage the file is valid: 2000 bytes of 16-bit mono at 1000 Hz make one
        // second. Only the false claim can be the reason for refusing it.
        var fmt = Fmt(1, 1, 1000, 16);
        var data = Chunk("data", new byte[2000]);
        var claimed = tag switch { "LIST" => list, "fmt " => fmt, _ => data };
        // The length field sits at offset 4, after the four tag bytes. The array is changed in
        // place, so this must come before Riff copies the chunks together.
        BitConverter.GetBytes(claim).CopyTo(claimed, 4);
        // Riff counts the real bytes, 4 + 24 + 20 + 2008 = 2056, so the outer size stays true and
        // only the inner chunk lies.
        rig.AddFile("Audio/cut.wav", Riff([.. fmt, .. list, .. data]));
        var source = rig.NewSource();

        Assert.Null(AudioClip.Load("Audio/cut"));
        // The load gives null again, so this also checks that playing null reaches no device and
        // adds no second warning.
        source.PlayOneShot(AudioClip.Load("Audio/cut"));
        rig.Host.Frame();

        Assert.Contains(reason, Assert.Single(rig.Warnings), StringComparison.Ordinal);
        Assert.Empty(rig.Device.Played);
    }

    [Fact]
    public void A_sound_file_that_is_a_device_is_skipped_with_one_warning()
    {
        using var rig = new AudioRig();
        Directory.CreateDirectory(Path.Combine(rig.Assets, "Audio"));
        // /dev/zero never ends, so a loader that read it to the end would not return; the file
        // type has to be checked first.
        File.CreateSymbolicLink(Path.Combine(rig.Assets, "Audio", "zero.wav"), "/dev/zero");

        Assert.Null(AudioClip.Load("Audio/zero"));

        Assert.Contains("not a regular file", Assert.Single(rig.Warnings), StringComparison.Ordinal);
    }

    /// <summary>
    /// Builds the 16-byte PCM format body, 2+2+4+4+2+2, in the order the format fixes. The byte
    /// rate and frame size are derived: 22050 Hz mono at 16 bits gives 44100 and 2.
    /// </summary>
    private static byte[] Fmt(short format, short channels, int rate, short bits)
    {
        var body = new List<byte>();
        body.AddRange(BitConverter.GetBytes(format));
        body.AddRange(BitConverter.GetBytes(channels));
        body.AddRange(BitConverter.GetBytes(rate));
        body.AddRange(BitConverter.GetBytes(rate * channels * bits / 8));
        body.AddRange(BitConverter.GetBytes((short)(channels * bits / 8)));
        body.AddRange(BitConverter.GetBytes(bits));
        return Chunk("fmt ", body.ToArray());
    }

    /// <summary>
    /// The length counts the body only, not the 8 bytes of tag and length.
    /// </summary>
    private static byte[] Chunk(string tag, byte[] body) =>
        [.. Encoding.ASCII.GetBytes(tag), .. BitConverter.GetBytes(body.Length), .. body];

    /// <summary>
    /// The 4 added to the size is the WAVE tag, which lies inside the counted part.
    /// </summary>
    private static byte[] Riff(byte[] chunks) =>
        [.. "RIFF"u8.ToArray(), .. BitConverter.GetBytes(4 + chunks.Length), .. "WAVE"u8.ToArray(), .. chunks];
}
