using CropSlide.Engine.Audio;
using CropSlide.Engine.Backends.Headless;
using CropSlide.Engine.Core;

namespace CropSlide.Tests.Support;

/// <summary>
/// A temporary assets folder the engine loads from, for writing sound files into, and the recording audio device in
/// use. Open it after the <see cref="TestHost"/> (whose reset would drop both); disposing deletes the folder.
/// </summary>
public sealed class AudioRig : IDisposable
{
    public AudioRig(string prefix = "cropslide-audio-")
    {
        Assets = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Assets, "Audio"));
        Application.assetsPath = Assets;
        Device = new HeadlessAudioDevice();
        AudioOutput.Use(Device);
    }

    public string Assets { get; }

    public HeadlessAudioDevice Device { get; }

    /// <summary>Writes a 16-bit mono WAV as assets/<paramref name="path"/>.wav (see <see cref="Wav.Mono16"/>).</summary>
    public void AddWav(string path, double seconds, int rate = 22050, bool tone = true) =>
        AddFile(path + ".wav", Wav.Mono16(seconds, rate, tone));

    public void AddFile(string relative, byte[] bytes)
    {
        var file = Path.Combine(Assets, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>The names of the clips played so far, in order.</summary>
    public IEnumerable<string> PlayedNames => Device.Played.Select(p => p.Name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Assets, true);
        }
        catch (IOException)
        {
            // A temporary folder; the OS cleans it eventually.
        }
    }
}
