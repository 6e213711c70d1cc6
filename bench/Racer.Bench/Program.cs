/*
 * Finds the concrete IBenchmark types of this assembly by reflection, creates them through their
 * public parameterless constructors, and runs the one named by the first argument.
 */
using System.Reflection;
using Racer.Bench;

var benchmarks = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "--help" or "-h" or "list")
{
    Console.WriteLine("usage: dotnet run --project bench/Racer.Bench -c Release -- NAME [args]");
    foreach (var b in benchmarks) Console.WriteLine($"  {b.Name,-20} {b.Description}");
    // Asking for the list succeeds with 0; giving no name is a usage error.
    return args.Length == 0 ? 2 : 0;
}

var chosen = benchmarks.FirstOrDefault(b => b.Name == args[0]);
if (chosen == null)
{
    Console.Error.WriteLine($"no benchmark named '{args[0]}'");
    return 2;
}
return chosen.Run(args[1..]);
