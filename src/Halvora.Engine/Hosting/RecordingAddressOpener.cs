using Halvora.Engine.Platform;

namespace Halvora.Engine.Hosting;

/// <summary>The headless host's browser: remembers the addresses it was asked to open.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    public List<Uri> Opened { get; } = [];

    public bool Open(Uri address)
    {
        Opened.Add(address);
        return true;
    }
}
