/*
 * Turns the command line into a ServerOptions and an optional log file, starts one RelayServer
 * with them and parks the main thread on a stop event. Ctrl+C and SIGTERM both set that event; the
 * server is then stopped before the log file is closed, so its shutdown messages still reach the
 * log. The exit code is 0 after help or a normal stop, 1 when listening fails and 2 for a bad
 * argument.
 */
using System.Globalization;
using System.Net;
using System.Runtime.InteropServices;
using Racer.RoomServer;

const string usage = "usage: Racer.RoomServer [--port P] [--bind ADDRESS] [--region NAME] [--game-version V] [--log FILE]";

var options = new ServerOptions();
string? logFile = null;
for (var i = 0; i < args.Length; i++)
{
    // Null when the option is the last argument; each guard below then fails and the option ends
    // up in the default case.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--port" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) && p is >= 0 and < 65536:
            options = options with { Port = p };
            break;
        case "--bind" when IPAddress.TryParse(value, out var address):
            options = options with { BindAddress = address };
            break;
        case "--region" when !string.IsNullOrWhiteSpace(value):
            options = options with { Region = value };
            break;
        case "--game-version" when !string.IsNullOrWhiteSpace(value):
            options = options with { GameVersion = value };
            break;
        case "--log" when !string.IsNullOrWhiteSpace(value):
            logFile = value;
            break;
        case "--help" or "-h":
            Console.WriteLine(usage);
            Console.WriteLine($"  defaults: port {NetDefaults.Port}, bind 127.0.0.1, region {NetDefaults.Region}, game version {NetDefaults.GameVersion}");
            return 0;
        default:
            Console.Error.WriteLine($"error: bad argument '{args[i]}'{(value != null ? $" '{value}'" : "")}");
            Console.Error.WriteLine(usage);
            return 2;
    }
    // Steps over the value just used: in "--port 5000 --log x" the options are read at 0 and 2.
    i++;
}

if (logFile != null) Log.OpenFile(logFile);
using var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the process would end at once, before the main thread could call Stop.
    e.Cancel = true;
    stop.Set();
};
using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
{
    c.Cancel = true;
    stop.Set();
});

var server = new RelayServer(options);
try
{
    server.Start();
}
catch (Exception e)
{
    Log.Error($"The room server could not listen on {options.BindAddress}:{options.Port}: {e.Message}");
    return 1;
}
stop.Wait();
Log.Info("Stopping the room server.");
server.Stop();
Log.CloseFile();
return 0;
