using System.Net;
using System.Net.Sockets;

namespace Tilefall.Server;

/// <summary>
/// A port on 127.0.0.1 taken and listened on before the web server behind it exists, so
/// its address is known at once and a request made early waits in its queue. Apart from
/// <see cref="ContentServer"/> so that taking it loads none of the web server's code.
/// </summary>
public static class LoopbackPort
{
    public static Socket Take(out Uri address)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(512);
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        address = new Uri($"http://127.0.0.1:{((IPEndPoint)socket.LocalEndPoint!).Port}/");
        return socket;
    }

    /// <summary>The base of the download addresses of songs served at <paramref name="address"/>: a level id appended names its song.</summary>
    public static string SongBase(Uri address) => address.AbsoluteUri + "song_";
}
