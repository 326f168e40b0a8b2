/*
 * Finds the benchmark classes in this assembly by reflection, runs the one named by the first
 * argument with the remaining arguments, and returns its result as the process exit code.
 */
using System.Reflection;
using Emberhall.Bench;

// Each benchmark is a class implementing IBenchmark; `dotnet run -c Release --project bench/Emberhall.Bench -- NAME`.
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || benchmarks.All(b => b.Name != args[0]))
{
    Console.Error.WriteLine("usage: Emberhall.Bench <benchmark> [options]");
    foreach (var b in benchmarks) Console.Error.WriteLine($"  {b.Name,-12} {b.Description}");
    // Asking for nothing lists the benchmarks and succeeds; an unknown name prints the same list
    // but exits with 2.
    return args.Length == 0 ? 0 : 2;
}

if (!System.Runtime.GCSettings.IsServerGC && typeof(Program).Assembly.GetCustomAttribute<System.Diagnostics.DebuggableAttribute>()?.IsJITOptimizerDisabled == true)
    Console.Error.WriteLine("warning: built without optimisations; run with -c Release for real figures");

return benchmarks.First(b => b.Name == args[0]).Run(args[1..]);
