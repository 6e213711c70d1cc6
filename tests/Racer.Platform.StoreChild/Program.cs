using System.Globalization;
using Racer.Platform;
using Racer.Platform.Storage;

// A child process for the store's crash tests: it rewrites every key and flushes, over and
// over, announcing each flush on standard output, until the test kills it.
//   flush-loop <file> <key count> <value length>
if (args.Length != 4 || args[0] != "flush-loop")
{
    Console.Error.WriteLine("usage: flush-loop <file> <key count> <value length>");
    return 2;
}

Log.ConsoleLevel = LogLevel.Error;
var keys = int.Parse(args[2], CultureInfo.InvariantCulture);
var padding = new string('x', int.Parse(args[3], CultureInfo.InvariantCulture));
using var store = new SqliteKeyValueStore(args[1]);
var generation = store.GetInt("generation");
while (true)
{
    generation++;
    for (var i = 0; i < keys; i++) store.SetString($"key{i}", $"{generation}:{padding}");
    store.SetInt("generation", generation);
    Console.Out.WriteLine($"begin {generation}");
    Console.Out.Flush();
    if (!store.Flush()) return 1;
    Console.Out.WriteLine($"done {generation}");
    Console.Out.Flush();
}
