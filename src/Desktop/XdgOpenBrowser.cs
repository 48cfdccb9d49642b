using System.ComponentModel;
using System.Diagnostics;

namespace ConcreteCrown.Desktop;

/// <summary>
/// Opens a checked web address with the desktop's opener (<c>xdg-open</c>): the address is its one
/// argument and no shell is involved, so nothing in it can be read as a command or an option.
/// </summary>
internal sealed class XdgOpenBrowser : IBrowserBackend
{
    public bool Launch(Uri address, out string failure)
    {
        var start = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
        };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using Process? process = Process.Start(start);
            failure = process is null ? "the opener did not start" : string.Empty;
            return process is not null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException)
        {
            failure = ex.Message;
            return false;
        }
    }
}
