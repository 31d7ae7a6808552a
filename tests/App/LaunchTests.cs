namespace CropSlide.Tests;

public sealed class LaunchTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crop-slide-launch-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_usage_and_exits_zero(string flag)
    {
        var r = AppProcess.Run(new[] { flag }, display: null);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("Usage: crop-slide", r.Stdout);
        Assert.Contains("--data-dir", r.Stdout);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "zero")]
    [InlineData("--data-dir")]
    [InlineData("--bridge", "sideways")]
    [InlineData("--level", "0")]
    [InlineData("--reward-level", "x")]
    [InlineData("--api-host", "ftp://127.0.0.1:21")]
    [InlineData("--api-host", "http://127.0.0.1:5080/v1")]
    [InlineData("--api-key", "/nonexistent/key.xml")]
    [InlineData("--redeem", "4:home")]
    [InlineData("--redeem", "2:shop")]
    [InlineData("--redeem", "1:gift")]
    public void Bad_command_line_prints_usage_and_exits_two(params string[] args)
    {
        var r = AppProcess.Run(args, display: null);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Usage: crop-slide", r.Stderr);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void Unusable_data_folder_is_one_clear_line_and_exit_one()
    {
        var blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "not a folder");
        var bad = Path.Combine(blocker, "saves");

        var r = AppProcess.Run(new[] { "--data-dir", bad, "--headless", "--frames", "1" }, display: null);

        Assert.Equal(1, r.ExitCode);
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(bad, lines[0]);
        Assert.DoesNotContain("   at ", r.Stderr);
    }

    [Fact]
    public void No_display_says_to_use_xvfb_and_exits_one()
    {
        var r = AppProcess.Run(new[] { "--data-dir", _dir }, display: null);
        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run", line);
        Assert.Contains("xvfb-run", File.ReadAllText(Path.Combine(_dir, "crop-slide.log")));
    }

    [Fact]
    public void Headless_run_saves_the_store_and_log_in_the_data_folder()
    {
        var r = AppProcess.Run(new[] { "--data-dir", _dir, "--headless", "--frames", "5", "--seed", "7" }, display: null);
        Assert.Equal(0, r.ExitCode);
        Assert.True(File.Exists(Path.Combine(_dir, "crop-slide.log")));
        Assert.Contains("Crop Slide quit", File.ReadAllText(Path.Combine(_dir, "crop-slide.log")));
    }

    [Fact]
    public void The_api_options_take_a_server_address_and_its_public_key_but_never_a_private_one()
    {
        using var rsa = System.Security.Cryptography.RSA.Create(512);
        var pub = Path.Combine(_dir, "server.public.xml");
        var priv = Path.Combine(_dir, "server.xml");
        File.WriteAllText(pub, rsa.ToXmlString(false));
        File.WriteAllText(priv, rsa.ToXmlString(true));

        var cl = CropSlide.App.CommandLine.Parse(["--api-host", "http://127.0.0.1:5080/", "--api-key", pub], out var error);
        Assert.NotNull(cl);
        Assert.Equal("", error);
        Assert.Equal("http://127.0.0.1:5080", cl.ApiHost);
        Assert.Equal(rsa.ToXmlString(false), cl.ApiKeyXml);

        Assert.Null(CropSlide.App.CommandLine.Parse(["--api-key", priv], out error));
        Assert.Contains("public key", error);
    }
}
