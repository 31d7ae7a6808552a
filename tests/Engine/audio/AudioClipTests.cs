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
        Assert.Equal(0.5f, clip.length, 3);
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
    public void A_malformed_file_is_null_with_one_error_naming_the_file(string fileName, byte[] bytes)
    {
        using var rig = new AudioRig();
        rig.Log.ExpectError("audio clip 'Audio/");
        rig.AddFile("Audio/" + fileName, bytes);
        var path = "Audio/" + Path.GetFileNameWithoutExtension(fileName);

        Assert.Null(AudioClip.Load(path));
        Assert.Null(AudioClip.Load(path));

        var error = Assert.Single(rig.Errors);
        Assert.Contains(fileName, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_truncated_data_chunk_plays_what_it_holds()
    {
        using var rig = new AudioRig();
        var chunk = Chunk("data", new byte[2000]);
        BitConverter.GetBytes(1_000_000).CopyTo(chunk, 4);
        rig.AddFile("Audio/cut.wav", Riff([.. Fmt(1, 1, 1000, 16), .. chunk]));

        var clip = AudioClip.Load("Audio/cut");

        Assert.NotNull(clip);
        Assert.Equal(1f, clip.length, 3);
    }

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

    private static byte[] Chunk(string tag, byte[] body) =>
        [.. Encoding.ASCII.GetBytes(tag), .. BitConverter.GetBytes(body.Length), .. body];

    private static byte[] Riff(byte[] chunks) =>
        [.. "RIFF"u8.ToArray(), .. BitConverter.GetBytes(4 + chunks.Length), .. "WAVE"u8.ToArray(), .. chunks];
}
