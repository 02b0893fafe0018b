using System.Diagnostics;
using Halvora.Engine.Diagnostics;

namespace Halvora.Engine.Platform;

/// <summary>
/// Opens an address in the system's browser by starting the desktop's opener directly, the address as
/// one argument and no shell in between, so nothing in it is ever read as a command.
/// </summary>
public sealed class BrowserOpener : IAddressOpener
{
    public bool Open(Uri address)
    {
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            start.FileName = "open";
        }
        else
        {
            start.FileName = "xdg-open";
        }
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("Could not open " + address.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }
}
