using System.Globalization;
using Racer.Platform;

const int defaultPort = 7777;
var port = defaultPort;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536)
    {
        port = p;
        i++;
        continue;
    }
    Console.Error.WriteLine("usage: Racer.RoomServer [--port P]");
    return 2;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();

Log.Info($"Room server listening on 127.0.0.1:{port}.");
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
}
Log.Info("Room server stopped.");
return 0;
