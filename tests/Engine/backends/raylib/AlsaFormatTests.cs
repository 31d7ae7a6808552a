using System.Runtime.InteropServices;
using CropSlide.Engine.Backends.Raylib;

namespace CropSlide.Tests.Backends.Raylib;

/// <summary>The sound library's log messages with their arguments filled in, as its handler receives them.</summary>
public sealed class AlsaFormatTests
{
    // Pointer arguments stand for strings by these fake addresses.
    private static readonly Dictionary<nint, string> Strings = new() { [0x1000] = "default", [0x2000] = "/usr/share/alsa/alsa.conf" };

    private static string Format(string fmt, params long[] args) =>
        AlsaFormat.Format(fmt, args.Select(a => (nint)a).ToArray(), p => Strings.GetValueOrDefault(p));

    [Theory]
    [InlineData("Unknown PCM %s", new long[] { 0x1000 }, "Unknown PCM default")]
    [InlineData("cannot access file %s", new long[] { 0x2000 }, "cannot access file /usr/share/alsa/alsa.conf")]
    [InlineData("card %d, device %i: %s", new long[] { 2, -1, 0x1000 }, "card 2, device -1: default")]
    [InlineData("%u frames at %x", new long[] { 4294967295, 255 }, "4294967295 frames at ff")]
    [InlineData("offset %ld", new long[] { -5000000000 }, "offset -5000000000")]
    [InlineData("handle %p", new long[] { 0xdead }, "handle 0xdead")]
    [InlineData("100%% of %s", new long[] { 0x1000 }, "100% of default")]
    [InlineData("no name: %s", new long[] { 0 }, "no name: (null)")]
    [InlineData("no arguments at all", new long[0], "no arguments at all")]
    // A conversion it can't place stays, and so does all that follows it: its argument's place is not known.
    [InlineData("%s rate %.2f then %s", new long[] { 0x1000, 0x1000 }, "default rate %.2f then %s")]
    [InlineData("%s is %lu long", new long[] { 0x1000, 7 }, "default is %lu long")]
    [InlineData("%08x", new long[] { 1 }, "%08x")]
    // More conversions than arguments received: the rest stay as written.
    [InlineData("%d %d", new long[] { 1 }, "1 %d")]
    [InlineData("ends in %", new long[0], "ends in %")]
    public void Names_its_conversions_from_the_arguments_and_leaves_the_rest_as_written(string fmt, long[] args, string expected) =>
        Assert.Equal(expected, Format(fmt, args));
}

/// <summary>The handler installed in the real sound library: a message it raises reaches the log with its argument.</summary>
[Collection("World")]
public sealed class AlsaLogTests
{
    [DllImport("libasound.so.2", EntryPoint = "snd_pcm_open")]
    private static extern int PcmOpen(out nint pcm, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int stream, int mode);

    public sealed class AlsaFactAttribute : FactAttribute
    {
        public AlsaFactAttribute()
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64
                || !NativeLibrary.TryLoad("libasound.so.2", out _))
                Skip = "skipped: no ALSA on x86-64 Linux";
        }
    }

    [AlsaFact]
    public void An_unknown_device_is_logged_by_its_name_not_as_a_bare_format()
    {
        using var log = new LogCapture();
        AlsaLog.Redirect();
        const string name = "crop_slide_no_such_pcm";
        Assert.True(PcmOpen(out _, name, 0, 0) < 0);
        var lines = log.Lines.Select(l => l.text).Where(t => t.StartsWith("alsa:", StringComparison.Ordinal)).ToList();
        Assert.Contains(lines, t => t.Contains("Unknown PCM " + name, StringComparison.Ordinal));
        Assert.DoesNotContain(lines, t => t.Contains("%s", StringComparison.Ordinal));
    }
}

