using System.Globalization;

namespace CropSlide.Tests;

/// <summary>Runs the UI preview tool as a child process and reads what it printed.</summary>
public static class PreviewProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>The pixel box the tool reported for a child path ("probe path x0 y0 x1 y1").</summary>
        public (float x0, float y0, float x1, float y1) Probe(string path)
        {
            foreach (var line in Stdout.Split('\n'))
            {
                var p = line.Trim().Split(' ');
                if (p.Length == 6 && p[0] == "probe" && p[1] == path)
                    return (F(p[2]), F(p[3]), F(p[4]), F(p[5]));
            }
            throw new Xunit.Sdk.XunitException($"no probe for '{path}' in: {Stdout}");
        }

        /// <summary>The pixel at fractions of a probed child's box.</summary>
        public (int x, int y) At(string path, float fx = 0.5f, float fy = 0.5f)
        {
            var (x0, y0, x1, y1) = Probe(path);
            return ((int)(x0 + (x1 - x0) * fx), (int)(y0 + (y1 - y0) * fy));
        }

        private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
    }

    public static string ToolDll => ChildProcess.BuiltNextToTests("UiPreview.dll", "the preview tool");

    /// <summary>Runs the tool; <paramref name="display"/> null removes DISPLAY from its environment.</summary>
    public static Result Run(IEnumerable<string> args, string? display, int timeoutMs = 60_000)
    {
        var (exitCode, stdout, stderr) = ChildProcess.Run(ToolDll, args, display, timeoutMs);
        return new Result(exitCode, stdout, stderr);
    }
}
