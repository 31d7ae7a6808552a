using System.Diagnostics;
using CropSlide.Engine.Core;

namespace CropSlide.Sdk.Bridge;

/// <summary>
/// Opens the desktop's mail client on the support address with "xdg-open mailto:…". The address is the bridge's own
/// constant, never text from outside, and it goes to xdg-open as one argument of a list: no shell reads it.
/// </summary>
public static class DesktopMail
{
    public const string Opener = "xdg-open";

    /// <summary>Starts a process; false when it could not start. Tests put a recorder here.</summary>
    public static Func<ProcessStartInfo, bool> start = StartProcess;

    /// <summary>The "mailto:" address of <paramref name="address"/>.</summary>
    public static string MailTo(string address) => "mailto:" + address;

    /// <summary>Asks the mail client to write to <see cref="OffDeviceBridge.SupportEmail"/>; false when none could be started.</summary>
    public static bool OpenSupport()
    {
        var info = new ProcessStartInfo(Opener)
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(MailTo(OffDeviceBridge.SupportEmail));
        try
        {
            return start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // A machine without xdg-open: the tip beside it still shows the address.
            Log.Warning("DesktopMail: " + Opener + " could not start: " + e.Message);
            return false;
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }

    // A test never starts a real mail client.
    internal static void ResetForTests() => start = _ => false;
}
